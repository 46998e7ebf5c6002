using Platform;

namespace QorvexNavigation;

/// <summary>
/// Base of every screen: a scene object that waits inactive until its layer opens it. It reports the stages
/// of its life through <see cref="Opening"/>, <see cref="Opened"/> and <see cref="Closed"/>.
/// </summary>
public abstract class ContentBase : Behaviour
{
    /// <summary>Configured on the view; replaced by the parameters' content type when it opens.</summary>
    public string ContentType { get; set; } = string.Empty;

    public ContentParams? Params { get; protected set; }

    public Action? OpenCallback { get; protected set; }

    public Action<bool>? CloseCallback { get; protected set; }

    /// <summary>The outcome reported when the view closes; the view sets it before closing.</summary>
    public bool IsSuccess { get; set; }

    public event Action? Opening;

    public event Action? Opened;

    public event Action<bool>? Closed;

    /// <summary>Takes the parameters, activates the view and raises <see cref="Opening"/>.</summary>
    public virtual void Open(ContentParams contentParams)
    {
        ApplyParams(contentParams);
        gameObject.SetActive(true);
        RaiseOpening();
    }

    public virtual void Close() => gameObject.SetActive(false);

    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    public virtual void OnClosed()
    {
        Closed?.Invoke(IsSuccess);
        CloseCallback?.Invoke(IsSuccess);
    }

    /// <summary>Copies the parameters into the view without showing it.</summary>
    protected void ApplyParams(ContentParams contentParams)
    {
        ArgumentNullException.ThrowIfNull(contentParams);
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    protected void RaiseOpening() => Opening?.Invoke();
}
