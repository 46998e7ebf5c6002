/*
 * Pairs piece prefab names with the mechanic types expected on them, then loads each prefab and
 * compares the list with the types found on its MechanicBaseBehaviour components, inactive
 * children included. An empty list is a claim too: the prefab must carry no such component.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Content;

namespace Game.Tests.Pieces;

/// <summary>What each shipped piece prefab is: its mechanic type (the level table and the remote switches go by it), and a look of its own.</summary>
public sealed class PiecePrefabTests
{
    public static TheoryData<string, MechanicType[]> Types => new()
    {
        { "Spring", [] },
        { "DirectionChanger", [] },
        { "SpeedUp", [] },
        { "Multiplier", [MechanicType.Multiplyer] },
        { "GravityZone", [MechanicType.GravityZone] },
        { "Thorn", [MechanicType.Thorn] },
        { "Bomb", [MechanicType.Bomb] },
        { "BreakableWall", [MechanicType.WallBreakable] },
        { "Gate", [MechanicType.LimitingWall] },
        { "NonBounceWall", [MechanicType.WallNonBounce] },
        { "PressurePlate", [MechanicType.PressurePlateInteractions] },
        { "MovingPlatform", [] },
        { "RotatingPlatform", [] },
        { "Rotator", [] },
        { "FreePiece", [MechanicType.FreePieces] },
        { "OutOfBounds", [] },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void EachPiece_CarriesItsMechanicType_AndIsDrawn(string prefab, MechanicType[] types)
    {
        using var host = new HeadlessHost();
        var piece = Resources.Load<GameObject>("Pieces/" + prefab) ?? throw new InvalidOperationException("no prefab Pieces/" + prefab);

        // Distinct folds repeats, so a piece with two parts of one type still matches a one-entry
        // list. With several types, the order in which they are found would count as well.
        Assert.Equal(types, piece.GetComponentsInChildren<MechanicBaseBehaviour>(true).Select(m => m.MechanicType).Distinct());
        // The out-of-bounds volume is exempt from needing a look.
        if (prefab != "OutOfBounds")
        {
            Assert.NotEmpty(piece.GetComponentsInChildren<PrimitiveLook>(true));
        }
    }
}
