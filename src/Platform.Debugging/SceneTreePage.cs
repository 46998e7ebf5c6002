/*
 * Draws the loaded scenes as trees, depth first. Draw opens a node per scene and hands each root
 * to DrawObject, which calls itself for the children, so closed branches cost nothing. The two
 * lists are refilled for each use and cleared afterwards, so they keep no objects alive between
 * draws.
 */
using ImGuiNET;

namespace Platform.Debugging;

/// <summary>Every loaded scene's objects as a tree; an open object lists its components by type, an inactive one is dimmed.</summary>
internal sealed class SceneTreePage : ConsolePage
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();

    public SceneTreePage()
        : base("Scene")
    {
    }

    protected internal override void Draw()
    {
        for (var s = 0; s < SceneManager.sceneCount; s++)
        {
            var scene = SceneManager.GetSceneAt(s);
            if (!ImGui.TreeNodeEx(scene.name, ImGuiTreeNodeFlags.DefaultOpen))
            {
                continue;
            }

            _roots.Clear();
            scene.GetRootGameObjects(_roots);
            for (var i = 0; i < _roots.Count; i++)
            {
                DrawObject(_roots[i].transform);
            }

            _roots.Clear();
            ImGui.TreePop();
        }
    }

    private void DrawObject(Transform transform)
    {
        var go = transform.gameObject;
        // The object's identity goes on the ID stack so that siblings with the same name open and
        // close separately.
        ImGui.PushID(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go));
        var dimmed = !go.activeInHierarchy;
        if (dimmed)
        {
            ImGui.PushStyleColor(ImGuiCol.Text, ImGui.GetStyle().Colors[(int)ImGuiCol.TextDisabled]);
        }

        var open = ImGui.TreeNodeEx(go.name, ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.SpanAvailWidth);
        // Popped before the components and children, so the dimming covers this row alone.
        if (dimmed)
        {
            ImGui.PopStyleColor();
        }

        if (open)
        {
            _components.Clear();
            go.GetComponents(_components);
            for (var i = 0; i < _components.Count; i++)
            {
                ImGui.BulletText(_components[i].GetType().Name);
            }

            // The recursion shares this one list, so it must be finished with before a child
            // refills it.
            _components.Clear();
            for (var i = 0; i < transform.childCount; i++)
            {
                DrawObject(transform.GetChild(i));
            }

            ImGui.TreePop();
        }

        ImGui.PopID();
    }
}
