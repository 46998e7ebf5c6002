using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.App;
using Platform.Tweening;

namespace Bench;

/// <summary>
/// The engine's minimum for a level's flight frame, with none of the game's behaviours: the host's bare frame
/// (which advances the tweens), a Jitter2 world with as many bodies as the level has colliders stepped alone,
/// and as many plain transforms as the level holds moved by hand, with as many tweens running as the game's frame had.
/// </summary>
internal sealed class GameplayFloor : IDisposable
{
    private readonly JitterLevelWorld _world;
    private readonly GameObject[] _objects;
    private readonly Transform[] _transforms;
    private float _t;

    public GameplayFloor(int colliders, int transforms, int tweens, float dt)
    {
        // The layout always holds its ball, balloons and platforms; the rest of the level's colliders are walls.
        var walls = Math.Max(0, colliders - LevelLayout.Balloons - LevelLayout.Platforms - 1);
        _world = new JitterLevelWorld(walls, dt);
        Bodies = walls + LevelLayout.Balloons + LevelLayout.Platforms + 1;
        _objects = new GameObject[transforms];
        _transforms = new Transform[transforms];
        for (var i = 0; i < transforms; i++)
        {
            _objects[i] = new GameObject($"floor{i}");
            _transforms[i] = _objects[i].transform;
        }

        // Tweens that outlive the level (the interface's) are already running; the floor makes up the rest.
        var missing = tweens - DOTween.TotalPlayingTweens();
        for (var i = 0; i < missing && transforms > 0; i++)
        {
            _transforms[i % transforms].DOMove(new Vector3(i % 7, 5f, 0f), 2f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public int Bodies { get; }

    /// <summary>Runs <paramref name="frames"/> floor frames; returns milliseconds per frame.</summary>
    public double Measure(HeadlessHost host, int frames, float dt)
    {
        long ticks = 0;
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            _t += dt;
            _world.Step(dt);
            for (var i = 0; i < _transforms.Length; i++)
            {
                _transforms[i].position = new Vector3(MathF.Sin(_t + i), MathF.Cos(_t + i), 0f);
            }

            host.Step(1, dt);
            ticks += Stopwatch.GetTimestamp() - start;
        }

        return Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / frames;
    }

    public void Dispose()
    {
        foreach (var go in _objects)
        {
            go.transform.DOKill();
            Object.Destroy(go);
        }

        _world.Dispose();
    }
}
