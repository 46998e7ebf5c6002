/*
 * Listens for connection changes between Open and Close, and closes itself through the overlay
 * navigation on the first report of a connection.
 */
using QorvexNavigation;
using QorvexUtils;

namespace QorvexAd;

/// <summary>Tells the player the device is offline; it closes itself as soon as the connection is back.</summary>
public sealed class NoInternetOverlay : OverlayView
{
    private readonly Action<bool> _onStatusChanged;
    private bool _listening;

    public NoInternetOverlay()
    {
        _onStatusChanged = OnStatusChanged;
    }

    public override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        Listen(true);
    }

    public override void Close()
    {
        Listen(false);
        base.Close();
    }

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool listen)
    {
        // Makes repeated calls harmless: opening twice adds one handler, and OnDestroy after Close
        // removes nothing more.
        if (listen == _listening)
        {
            return;
        }

        _listening = listen;
        if (listen)
        {
            InternetConnectionController.StatusChanged += _onStatusChanged;
        }
        else
        {
            InternetConnectionController.StatusChanged -= _onStatusChanged;
        }
    }

    private void OnStatusChanged(bool hasConnection)
    {
        if (hasConnection)
        {
            // Stops listening before asking to close, so a further status report cannot close
            // whatever overlay is open by then.
            Listen(false);
            Nav.Overlay?.Close();
        }
    }
}
