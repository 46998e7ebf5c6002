using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The dotted trajectory preview: a hidden copy of the ball flies in a hand-stepped scene of its own, and
/// each third step places a dot, until the path meets one of the level's walls.
/// </summary>
public sealed class Projection : Behaviour
{
    public GameObject? _ballTemplate;

    public LayerMask _wallLayer = LayerMask.GetMask("Wall");

    public List<GameObject> _trajectoryBalls = new();

    public int _maxPhysicsFrameIterations = 20;

    public float _simulateTrajectoryVelocityThreshold = 15f;

    /// <summary>The grey the dots take while the pull would be cancelled.</summary>
    public static readonly Color DimmedDotColor = new(0.55f, 0.58f, 0.66f, 0.45f);

    private readonly Collider[] overlaySphereColliderResult = new Collider[8];
    private readonly List<Color> _dotColors = new();
    private bool _dimmed;
    private Scene? _simulationScene;
    private PhysicsScene _physicsScene;
    private GameObject? _ghostObj;
    private Rigidbody? _ghostObjRB;

    public GameObject? Ghost => _ghostObj;

    public IReadOnlyList<GameObject> TrajectoryBalls => _trajectoryBalls;

    /// <summary>The dots are greyed: the pull shown would be cancelled.</summary>
    public bool IsDimmed => _dimmed;

    /// <summary>Shows where a ball leaving <paramref name="position"/> at <paramref name="velocity"/> would fly.</summary>
    public void SimulateTrajectory(Vector3 position, Vector3 velocity)
    {
        var m = velocity.Length();
        if (m > _simulateTrajectoryVelocityThreshold || _ghostObj is null || _ghostObjRB is null)
        {
            return;
        }

        var ghost = _ghostObj.transform;
        _ghostObjRB.velocity = Vector3.Zero;
        ghost.position = position;
        ghost.rotation = Quaternion.Identity;
        _ghostObjRB.AddForce(velocity, ForceMode.VelocityChange);

        // The ghost flies alone; the walls it must stop at are the level's, so they are asked in the level's scene.
        var walls = gameObject.scene.GetPhysicsScene();
        var radius = ghost.localScale.X;
        var previous = position;
        var count = Math.Min(_maxPhysicsFrameIterations, _trajectoryBalls.Count);
        for (var i = 0; i < count; i++)
        {
            _physicsScene.Simulate(Time.fixedDeltaTime);
            var at = ghost.position;
            var segment = at - previous;
            var length = segment.Length();
            var hitWall = length > 1e-6f && walls.Raycast(previous, segment / length, out _, length + radius, _wallLayer, QueryTriggerInteraction.Ignore);
            previous = at;
            if (i % 3 == 1)
            {
                var dot = _trajectoryBalls[i];
                dot.SetActive(2 * m > i);
                dot.transform.position = at;
                hitWall |= walls.OverlapSphere(at, radius, overlaySphereColliderResult, _wallLayer, QueryTriggerInteraction.Ignore) > 0;
            }

            if (hitWall)
            {
                for (var j = i; j < _trajectoryBalls.Count; j++)
                {
                    _trajectoryBalls[j].SetActive(false);
                }

                break;
            }
        }

        Array.Clear(overlaySphereColliderResult);
    }

    /// <summary>Greys the dots (a pull that would be cancelled) or gives them back their own colours.</summary>
    public void SetDimmed(bool dimmed)
    {
        if (_dimmed == dimmed)
        {
            return;
        }

        _dimmed = dimmed;
        for (var i = 0; i < _dotColors.Count; i++)
        {
            if (_trajectoryBalls[i].GetComponent<Renderer>()?.material is { } material)
            {
                var own = _dotColors[i];
                material.color = dimmed ? DimmedDotColor.WithAlpha(DimmedDotColor.a * own.a) : own;
            }
        }
    }

    public void Clear()
    {
        var count = Math.Min(_maxPhysicsFrameIterations, _trajectoryBalls.Count);
        for (var i = 0; i < count; i++)
        {
            _trajectoryBalls[i].SetActive(false);
        }
    }

    protected override void Start()
    {
        var scene = SceneManager.CreateScene("Simulation" + Guid.NewGuid().ToString());
        _simulationScene = scene;
        _physicsScene = scene.GetPhysicsScene();
        MakeDots();
        StyleDots();
        _ghostObj = MakeGhost();
        _ghostObjRB = _ghostObj.GetComponent<Rigidbody>() ?? _ghostObj.AddComponent<Rigidbody>();
        var renderers = _ghostObj.GetComponentsInChildren<Renderer>(true);
        for (var i = 0; i < renderers.Length; i++)
        {
            renderers[i].enabled = false;
        }

        SceneManager.MoveGameObjectToScene(_ghostObj, scene);
        Clear();
    }

    protected override void OnDestroy()
    {
        if (_simulationScene is { isLoaded: true } scene)
        {
            SceneManager.UnloadScene(scene);
        }

        _simulationScene = null;
    }

    // A design may give only the first dot (the rest are copies of it) or none (plain white dots), made once.
    private void MakeDots()
    {
        var template = _trajectoryBalls.Count > 0 ? _trajectoryBalls[0] : null;
        while (_trajectoryBalls.Count < _maxPhysicsFrameIterations)
        {
            GameObject dot;
            if (template is not null)
            {
                dot = Instantiate(template, template.transform.parent);
                dot.name = template.name;
            }
            else
            {
                dot = MeshBuilder.CreatePrimitive(PrimitiveType.Sphere, transform);
                dot.name = "Dot";
                dot.transform.localScale = new Vector3(0.22f);
                dot.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white) { unlit = true };
            }

            _trajectoryBalls.Add(dot);
        }
    }

    private void StyleDots()
    {
        var count = _trajectoryBalls.Count;
        var s = _trajectoryBalls[0].transform.localScale.X;
        for (var i = 0; i < count; i++)
        {
            var dot = _trajectoryBalls[i];
            dot.transform.localScale = new Vector3(s, s, 0.01f);
            s *= 0.95f;
            var own = Color.white;
            if (dot.GetComponent<Renderer>() is { } renderer && renderer.material is { } material)
            {
                own = material.color.WithAlpha(1f - (0.5f * Math.Clamp((float)i / count, 0.1f, 1f)));
                material.color = own;
            }

            _dotColors.Add(own);
        }
    }

    // Without a template the ghost copies the ball's own body and collider size, and nothing else.
    private GameObject MakeGhost()
    {
        if (_ballTemplate is not null)
        {
            var copy = Instantiate(_ballTemplate, Vector3.Zero, Quaternion.Identity);
            copy.name = "Ghost";
            return copy;
        }

        var ghost = new GameObject("Ghost");
        var body = ghost.AddComponent<Rigidbody>();
        var ball = GetComponentInParent<BallController>(true);
        if (ball?.Rigidbody is { } source)
        {
            body.mass = source.mass;
            body.drag = source.drag;
            body.useGravity = source.useGravity;
            body.constraints = source.constraints;
            ghost.transform.localScale = ball.transform.lossyScale;
        }

        ghost.AddComponent<SphereCollider>();
        return ghost;
    }
}
