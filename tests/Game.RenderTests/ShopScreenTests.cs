/*
 * Checks what the window drew by sampling pixels at points that the headless runs measured. The
 * ShopRun fixture is built once for the class and shared, so the tests only read its screenshots
 * and positions and can run in any order. Each test averages a few pixels around a point and
 * compares them with a fixed colour, or with another spot whose state is known. Coordinates have
 * their origin at the bottom left with y up, so yMax is a cell's top edge.
 */
using System.Numerics;

namespace Game.RenderTests;

/// <summary>The shop on each tab, a bought blade in the next throw, a half-open surprise box and the league table, as the window draws them.</summary>
public sealed class ShopScreenTests : IClassFixture<ShopRun>
{
    private static readonly Vector3 _gold = new(1f, 0.76f, 0.2f);
    private static readonly Vector3 _green = new(0.3f, 0.8f, 0.42f);

    private readonly ShopRun _run;

    public ShopScreenTests(ShopRun run) => _run = run;

    [DisplayFact]
    public void EachTab_LightsItsButton_AndShowsTheOwnedSkinsPictureInItsFirstCell()
    {
        var shots = new[] { _run.BladeTab!, _run.BalloonTab!, _run.TrailTab! };
        for (var tab = 0; tab < 3; tab++)
        {
            for (var other = 0; other < 3; other++)
            {
                // Sampled 14 pixels above the button's centre, as the mean of a 3 by 3 square.
                var button = shots[tab].Around(_run.Tabs[other] + new Vector2(0, 14), 1);
                // Reads as (tab == other) == (distance < 0.2), so it fails both when the open
                // tab's button is not gold and when another tab's button is.
                Assert.True(tab == other == Vector3.Distance(button, _gold) < 0.2f, $"tab {tab}: the button at {_run.Tabs[other]} is {button}");
            }

            // The owned skin's picture is drawn from the skin over its card: a good part of the cell is not card.
            var cell = _run.Cells[0];
            // The card's own colour, taken 10 pixels in from the cell's top left corner, serves as
            // the reference for what counts as picture.
            var card = shots[tab].Around(new Vector2(cell.xMin + 10, cell.yMax - 10), 1);
            var picture = PartUnlike(shots[tab], cell, card);
            Assert.True(picture > 0.08f, $"tab {tab}: only {picture:P0} of the owned skin's cell differs from its card {card}");
        }

        // Three different pictures: the tabs show different skins.
        Assert.True(Vector3.Distance(_run.BladeTab!.Around(_run.Cells[0].center, 6), _run.BalloonTab!.Around(_run.Cells[0].center, 6)) > 0.15f);
    }

    [DisplayFact]
    public void ABoughtBlade_IsFramedInTheShop_AndThrownNext()
    {
        var won = _run.Cells[_run.WonCell];
        // Three pixels outside the cell's left edge, so the sample meets the frame and not the
        // card.
        var edge = new Vector2(won.xMin - 3, won.center.Y);
        Assert.True(Vector3.Distance(_run.Bought!.Around(edge, 1), _green) < 0.25f, $"no selection frame at {edge}: {_run.Bought.Around(edge, 1)}");
        Assert.True(Colours(_run.Bought, won) > 40, "the bought blade's picture is not shown");
        Assert.True(Vector3.Distance(_run.BladeTab!.Around(edge, 1), _green) > 0.25f, "the frame was there before buying");

        // Around the hub, on the blade itself: lit and shaded, but of the bought blade's hue.
        var ball = Vector3.Zero;
        // Four spots around the hub are summed, not averaged: normalising below cancels the
        // length, so (0.4, 0.2, 0.2) and (0.8, 0.4, 0.4) count as the same hue. Only the failure
        // message needs the division by 4.
        foreach (var offset in new[] { new Vector2(9, 0), new Vector2(-9, 0), new Vector2(0, 9), new Vector2(0, -9) })
        {
            ball += _run.Thrown!.Around(_run.PulledBall + offset, 1);
        }

        var skin = new Vector3(_run.WonColour.r, _run.WonColour.g, _run.WonColour.b);
        Assert.True(
            Vector3.Distance(Vector3.Normalize(ball), Vector3.Normalize(skin)) < 0.15f,
            $"the held ball at {_run.PulledBall} is {ball / 4}, not of the bought blade's colour {skin}");
    }

    [DisplayFact]
    public void TheSurpriseBox_HalfOpen_ShowsTheOpenedChestsAndOneKeyLeft()
    {
        var shot = _run.BoxHalfOpen!;
        // Chest 8 is the closed reference, which holds only while OpenedChests (0 and 4) leaves it
        // out.
        var closed = shot.Around(_run.Chests[8].center, 4);
        foreach (var i in _run.OpenedChests)
        {
            var opened = shot.Around(_run.Chests[i].center + new Vector2(0, _run.Chests[i].height * 0.15f), 4);
            Assert.True(Vector3.Distance(opened, closed) > 0.15f, $"chest {i} still looks closed: {opened} against {closed}");
        }

        // The save starts with three keys and two chests are opened, so one key icon should still
        // hold more than 20 pixels near the lit colour.
        var lit = _run.BoxKeys.Count(k => shot.CountNear(k.center, k.width / 2, new Vector3(1f, 0.78f, 0.18f), 0.25f) > 20);
        Assert.Equal(1, lit);
    }

    [DisplayFact]
    public void TheGameOverPanel_ShowsTheLeagueTable_WithThePlayerRowLit()
    {
        var shot = _run.League!;
        Assert.Equal(5, _run.Rows.Length);
        for (var i = 0; i < _run.Rows.Length; i++)
        {
            var row = _run.Rows[i];
            // Near the row's right end, 12 pixels in, to read its background.
            var background = shot.Around(new Vector2(row.xMax - 12, row.center.Y), 1);
            if (i == _run.PlayerRow)
            {
                Assert.True(Vector3.Distance(background, new Vector3(1f, 0.83f, 0.3f)) < 0.2f, $"the player's row is {background}");
            }
            else
            {
                Assert.True(background.X > 0.85f && background.Y > 0.85f && background.Z > 0.85f, $"row {i} is {background}");
            }
        }
    }

    /// <summary>
    /// Counts distinct colours on every second pixel, 8 pixels inside the cell's edges. Each
    /// channel is cut to steps of 1/32, so slight shading differences mostly merge.
    /// </summary>
    private static int Colours(Screenshot shot, Platform.Rect cell)
    {
        var seen = new HashSet<(int, int, int)>();
        for (var y = cell.yMin + 8; y < cell.yMax - 8; y += 2)
        {
            for (var x = cell.xMin + 8; x < cell.xMax - 8; x += 2)
            {
                var c = shot.At(x, y);
                seen.Add(((int)(c.X * 32), (int)(c.Y * 32), (int)(c.Z * 32)));
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Gives the share of sampled pixels further than 0.2 from the given colour. A cell 16 pixels
    /// or less in either direction yields no samples and 0 / 0f, which is NaN; the caller's
    /// "greater than" check then fails.
    /// </summary>
    private static float PartUnlike(Screenshot shot, Platform.Rect cell, Vector3 colour)
    {
        int all = 0, unlike = 0;
        for (var y = cell.yMin + 8; y < cell.yMax - 8; y += 2)
        {
            for (var x = cell.xMin + 8; x < cell.xMax - 8; x += 2)
            {
                all++;
                unlike += Vector3.Distance(shot.At(x, y), colour) > 0.2f ? 1 : 0;
            }
        }

        return unlike / (float)all;
    }
}
