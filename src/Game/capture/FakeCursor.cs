using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A drawn mouse cursor for screen recordings, which do not capture the system's: K and L pick the previous and next
/// picture, Space switches between it and the system cursor.
/// </summary>
public sealed class FakeCursor : Behaviour
{
    public GameObject[] _cursors = Array.Empty<GameObject>();

    public int currentCursor;

    public KeyCode _previousKeyCode = KeyCode.K;

    public KeyCode _nextKeyCode = KeyCode.L;

    public KeyCode _toggleKeyCode = KeyCode.Space;

    private bool _enabled;

    /// <summary>The drawn cursor shows (and the system's is hidden).</summary>
    public bool IsShown => _enabled;

    protected override void OnEnable()
    {
        Cursor.visible = false;
        ShowCurrent();
        _enabled = true;
    }

    protected override void OnDisable() => Cursor.visible = true;

    protected override void Update()
    {
        var mouse = Input.mousePosition;
        transform.position = new Vector3(mouse.X, mouse.Y, 0);
        if (_cursors.Length > 0 && Input.GetKeyDown(_previousKeyCode))
        {
            currentCursor = currentCursor <= 0 ? _cursors.Length - 1 : currentCursor - 1;
            ShowCurrent();
        }

        if (_cursors.Length > 0 && Input.GetKeyDown(_nextKeyCode))
        {
            currentCursor = currentCursor >= _cursors.Length - 1 ? 0 : currentCursor + 1;
            ShowCurrent();
        }

        if (Input.GetKeyDown(_toggleKeyCode))
        {
            _enabled = !_enabled;
            Cursor.visible = !_enabled;
            if (_enabled)
            {
                ShowCurrent();
            }
            else
            {
                HideAll();
            }
        }
    }

    private void ShowCurrent()
    {
        HideAll();
        if (_cursors.Length > 0)
        {
            currentCursor = Math.Clamp(currentCursor, 0, _cursors.Length - 1);
            _cursors[currentCursor].SetActive(true);
        }
    }

    private void HideAll()
    {
        for (var i = 0; i < _cursors.Length; i++)
        {
            _cursors[i].SetActive(false);
        }
    }
}
