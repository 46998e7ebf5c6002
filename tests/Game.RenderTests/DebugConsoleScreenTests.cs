using System.Numerics;

namespace Game.RenderTests;

/// <summary>
/// The debug console in the real window: F1 opens it over the game, a click on the Coin field and typing a number
/// change the coins, and the counter shows them once the back-quote closes the console again.
/// </summary>
public sealed class DebugConsoleScreenTests : IDisposable
{
    private const int Frames = 170;

    private static readonly Vector2 _screen = new(540, 960);

    // The console's title bar (focused) and the coin counter's text, in screen pixels from the bottom left.
    private static readonly Vector2 _titleBar = new(300, 935);
    private static readonly Vector3 _titleColour = new(0.16f, 0.29f, 0.48f);
    private static readonly Vector2 _coinField = new(400, 756);

    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-console-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [DisplayFact]
    public void F1_OpensTheConsoleOverTheGame_AndWritingCoinChangesTheCoinsOnScreen()
    {
        var plain = GameProcess.Capture(_folder, "console-plain", _screen, Frames, string.Empty);
        var open = GameProcess.Capture(_folder, "console-open", _screen, Frames, WriteCoins());
        var closed = GameProcess.Capture(_folder, "console-closed", _screen, Frames, WriteCoins() + "140 key BackQuote down\n141 key BackQuote up\n");

        Assert.True(Vector3.Distance(_titleColour, open.Around(_titleBar)) < 0.08f, $"no console title bar at {_titleBar}: {open.Around(_titleBar)}");
        Assert.True(Vector3.Distance(plain.Around(_titleBar), open.Around(_titleBar)) > 0.1f, "the console's title bar looks like the game");

        // The counter sits at the top right: 0 coins in the plain run, 5000 once written.
        var changed = 0;
        for (var x = 440; x < 520; x++)
        {
            for (var y = 835; y < 865; y++)
            {
                if (Vector3.Distance(plain.At(x, y), closed.At(x, y)) > 0.3f)
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 60, $"the coin counter looks the same after Coin was written ({changed} pixels changed)");
        Assert.True(Vector3.Distance(plain.Around(_titleBar), closed.Around(_titleBar)) < 0.05f, "the console is still drawn after it was closed");
    }

    private static string WriteCoins()
    {
        var lines = new System.Text.StringBuilder("60 key F1 down\n61 key F1 up\n");
        lines.Append(GameProcess.Click(81, _coinField));
        var frame = 90;
        foreach (var key in new[] { "Alpha5", "Alpha0", "Alpha0", "Alpha0", "Return" })
        {
            lines.Append(frame).Append(" key ").Append(key).Append(" down\n");
            lines.Append(frame + 1).Append(" key ").Append(key).Append(" up\n");
            frame += 2;
        }

        return lines.ToString();
    }
}
