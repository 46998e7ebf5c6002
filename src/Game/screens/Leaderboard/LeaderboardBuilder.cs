/*
 * Creates the league table's node tree and fills the fields of LeaderboardTableElement and its
 * helpers. Build copies the league data, then adds the ladder with one indicator per league and
 * the masked frame of competitor rows, and returns the table switched off. League.Table drives
 * both the copied data and the ladder, so their indexes match. The row geometry comes from
 * constants of LeaderboardCompetitorsFrame, so changing those also resizes the frame, the ladder
 * and the rows here.
 */
using Game.Scripts.Controllers;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the league table, inactive, for the game-over panel: on the left the ladder of league cups climbing
/// upward with the current league's name under it, on the right the masked frame of five rows laid out in the
/// table's own units (rows 47 high, 55.5 apart) and scaled up to the canvas.
/// </summary>
public static class LeaderboardBuilder
{
    public const int RowCount = 5;
    public const float RowWidth = 640;

    /// <summary>Canvas units per table unit.</summary>
    public const float FrameScale = 1.1f;

    public const float LadderWidth = 150;

    /// <summary>The whole table in canvas units.</summary>
    public static readonly Vector2 Size = new(LadderWidth + 16 + (RowWidth * FrameScale), 2 * LeaderboardCompetitorsFrame.BottomToTopTransferringGap * FrameScale);

    private static readonly Color _rowColor = new(0.95f, 0.96f, 1f);
    private static readonly Color _playerRow = new(1f, 0.83f, 0.3f);
    private static readonly Color _lockedCup = new(1f, 1f, 1f, 0.22f);

    public static LeaderboardTableElement Build(Transform parent, Placement placement)
    {
        var root = Node("Leaderboard", parent, placement);
        var table = root.gameObject.AddComponent<LeaderboardTableElement>();
        table._leagueData = new LeagueData[League.Table.Length];
        for (var i = 0; i < League.Table.Length; i++)
        {
            var league = League.Table[i];
            // Copies the values into new objects, so replacing a value in the table's data leaves
            // League.Table as it is. Entry i belongs to the same league as indicator i of the
            // ladder.
            table._leagueData[i] = new LeagueData { LeagueName = league.LeagueName, PlayerCount = league.PlayerCount, MINProgressAmount = league.MINProgressAmount, MAXProgressAmount = league.MAXProgressAmount };
        }

        var ladder = Node("Ladder", root, Left.Sized(LadderWidth, Size.Y));
        Panel(ladder, new Color(0.08f, 0.1f, 0.22f, 0.75f), 36);
        table._leagueIndicatorText = Label("League Name", ladder, "BRONZE LEAGUE", 24, Bottom.Sized(LadderWidth - 10, 60).Offset(0, 6), White);
        for (var i = 0; i < League.Table.Length; i++)
        {
            table._leagueIndicatorElements.Add(BuildIndicator(ladder, i));
        }

        table._competitorsFrame = BuildFrame(root);
        root.gameObject.SetActive(false);
        return table;
    }

    private static LeaderboardLeagueIndicatorElement BuildIndicator(RectTransform ladder, int index)
    {
        // Index 0 sits at 70, index 1 at 113, index 2 at 156, so later leagues stand higher. The
        // first starts just above the name label, which covers 6 to 66. Slots are 58 high but only
        // 43 apart, so neighbours overlap by 15 units. The step is fixed, so a longer League.Table
        // climbs further while the ladder's height stays the same.
        var slot = Node(League.Table[index].LeagueName, ladder, Bottom.Sized(58).Offset(0, 70 + (index * 43)));
        var element = slot.gameObject.AddComponent<LeaderboardLeagueIndicatorElement>();
        element.LeagueName = League.Table[index].LeagueName;
        element._background = Icon("Background", slot, SpriteGenerator.Circle(), Centre.Sized(60), new Color(1f, 1f, 1f, 0.18f));
        element._outerFrame = Icon("Frame", slot, SpriteGenerator.Ring(), Centre.Sized(62), Gold);
        element._disabledCupImage = Icon("Cup Off", slot, GameSprites.Cup(), Centre.Sized(42), _lockedCup);
        element._enabledCupImage = Icon("Cup", slot, GameSprites.Cup(), Centre.Sized(42), Gold);
        // Comes after the images are assigned, so the indicator starts out locked with its parts
        // in place.
        element.SetState(LeagueIndicatorState.Locked);
        return element;
    }

    private static LeaderboardCompetitorsFrame BuildFrame(RectTransform root)
    {
        var height = 2 * LeaderboardCompetitorsFrame.BottomToTopTransferringGap;
        // Sized in table units and enlarged by the scale set next. The scale adds 640 * 0.1 = 64
        // units of width, and the offset of -32 is half of that, which keeps the enlarged frame's
        // right side from spilling over the root's edge.
        var mask = Node("Rows", root, Right.Sized(RowWidth, height).Offset(-(FrameScale - 1) * RowWidth / 2, 0));
        mask.localScale = new Vector3(FrameScale, FrameScale, 1);
        mask.gameObject.AddComponent<RectMask2D>();
        var frame = mask.gameObject.AddComponent<LeaderboardCompetitorsFrame>();
        var database = mask.gameObject.AddComponent<LeaderboardDatabase>();
        database._countryFlagsContainer = CountryFlagsContainer.Drawn();
        frame._database = database;
        // Centres the rows on the frame's middle: with rows 55.5 apart the first is at 111 and the
        // others follow at 55.5, 0, -55.5 and -111. The list therefore runs from top to bottom.
        var top = (RowCount - 1) * LeaderboardCompetitorsFrame.OneUnitMovementAmount / 2;
        for (var i = 0; i < RowCount; i++)
        {
            frame._competitorElements.Add(BuildRow(mask, i, top - (i * LeaderboardCompetitorsFrame.OneUnitMovementAmount)));
        }

        return frame;
    }

    /// <summary>
    /// Rows are built in table units, and the frame's scale enlarges them later. Dividing the width
    /// by the growth factor s and taking off 8 leaves a fully grown row 640 - 8 * s wide, a little
    /// inside the mask.
    /// </summary>
    private static LeaderboardCompetitorElement BuildRow(RectTransform frame, int index, float y)
    {
        // Narrow enough that the player's row, grown while it climbs, still fits the frame's mask.
        var width = (RowWidth / LeaderboardCompetitorsFrame.CompetitorElementScaleAmount) - 8;
        var row = Node("Row " + index, frame, Centre.Sized(width, LeaderboardCompetitorsFrame.CompetitorElementHeight).Offset(0, y));
        var element = row.gameObject.AddComponent<LeaderboardCompetitorElement>();
        element._background = Panel(row, _rowColor, 22);
        element._playerColor = _playerRow;
        element._competitorColor = _rowColor;
        var frameImage = Node("Outer Frame", row, Stretched.Inset(-4));
        element._outerFrame = Picture(frameImage, SpriteGenerator.RoundedFrame(24, 5), Orange);
        // The frame is decoration laid over the row, so it must not catch pointer input.
        element._outerFrame.raycastTarget = false;
        element._outerFrameForFirstPosition = SpriteGenerator.RoundedFrame(24, 8);
        element._outerFrameForNonFirstPosition = SpriteGenerator.RoundedFrame(24, 5);
        element._playerPositionText = Label("Rank", row, "#1", 28, Left.Sized(120, 44).Offset(16, 0), Ink, TextAnchor.MiddleLeft);
        element._countryFlag = Icon("Flag", row, GameFlags.Flag("row"), Left.Sized(58).Offset(138, 0), White);
        // The row is packed from the left: rank 16 to 136, flag 138 to 196, name from 212. Taking
        // 220 off the width ends the name 8 units before the row's right edge.
        element._playerNameText = Label("Name", row, "YOU", 28, Left.Sized(width - 220, 44).Offset(212, 0), Ink, TextAnchor.MiddleLeft);
        return element;
    }
}
