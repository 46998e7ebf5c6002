/*
 * Overrides six lifecycle callbacks so that each adds one entry to a static list, which Take joins
 * with spaces and empties.
 */
namespace Platform.Tests.Core;

/// <summary>Writes every lifecycle call to a shared journal as "name.Callback".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all instances, so the calls of different objects stand in the order they happened.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string Label = "";

    public static string Take()
    {
        var text = string.Join(" ", Journal);
        Journal.Clear();
        return text;
    }

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// A non-empty Label replaces the object's name.
    /// </summary>
    private void Note(string callback) => Journal.Add($"{(Label.Length > 0 ? Label : gameObject.name)}.{callback}");
}
