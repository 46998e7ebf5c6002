/*
 * Gathers the ball, balloon and trail skin assets once, when the component wakes, into three lists
 * that serve the properties, the look-ups and GetAllSkins. Before OnAwake has run the lists are
 * empty, so a look-up gives null. Callers receive the loaded skin objects themselves, so a change
 * to one is seen by everyone holding it.
 */
using Platform;
using Platform.Content;
using QorvexUtils;

namespace Game.Scripts.Data;

/// <summary>Every skin asset found under "Skins", by kind, with look-ups by identifier.</summary>
public sealed class SkinController : SingletonBehaviour<SkinController>
{
    public const string SkinsPath = "Skins";

    private readonly List<BallSkinData> _ballSkinDatas = new();
    private readonly List<BalloonSkinData> _balloonSkinDatas = new();
    private readonly List<TrailSkinData> _trailSkinDatas = new();
    private bool _loaded;

    public IReadOnlyList<BallSkinData> BallSkinDatas => _ballSkinDatas;

    public IReadOnlyList<BalloonSkinData> BalloonSkinDatas => _balloonSkinDatas;

    public IReadOnlyList<TrailSkinData> TrailSkinDatas => _trailSkinDatas;

    public BallSkinData? GetBallSkinDataByID(int id) => Find(_ballSkinDatas, id);

    public BalloonSkinData? GetBalloonSkinDataByID(int id) => Find(_balloonSkinDatas, id);

    public TrailSkinData? GetTrailSkinDataByID(int id) => Find(_trailSkinDatas, id);

    /// <summary>Balls, then balloons, then trails.</summary>
    public List<SkinBaseData> GetAllSkins()
    {
        // A new list per call, sized up front: callers may sort or trim it without disturbing the
        // loaded lists.
        var all = new List<SkinBaseData>(_ballSkinDatas.Count + _balloonSkinDatas.Count + _trailSkinDatas.Count);
        all.AddRange(_ballSkinDatas);
        all.AddRange(_balloonSkinDatas);
        all.AddRange(_trailSkinDatas);
        return all;
    }

    protected override void OnAwake()
    {
        // AddRange appends, so a second pass would list every skin twice.
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _ballSkinDatas.AddRange(Resources.LoadAll<BallSkinData>(SkinsPath));
        _balloonSkinDatas.AddRange(Resources.LoadAll<BalloonSkinData>(SkinsPath));
        _trailSkinDatas.AddRange(Resources.LoadAll<TrailSkinData>(SkinsPath));
    }

    /// <summary>
    /// Scans in load order; the first match wins if an ID repeats. IDs are matched within one kind,
    /// so ball 3 and balloon 3 can coexist.
    /// </summary>
    private static T? Find<T>(List<T> skins, int id)
        where T : SkinBaseData
    {
        for (var i = 0; i < skins.Count; i++)
        {
            if (skins[i].ID == id)
            {
                return skins[i];
            }
        }

        return null;
    }
}
