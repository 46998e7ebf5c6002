namespace Platform.Content;

/// <summary>Paths of names from a prefab's root ("Walls/Left"; "" is the root itself). A path must lead to exactly one object.</summary>
internal static class PrefabPaths
{
    public static GameObject? Find(GameObject root, string path, out string? problem)
    {
        problem = null;
        if (path.Length == 0)
        {
            return root;
        }

        var current = root;
        var walked = root.name;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                problem = "it has an empty name (a doubled or trailing '/')";
                return null;
            }

            GameObject? next = null;
            var matches = 0;
            var children = current.transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].gameObject.name == part)
                {
                    next ??= children[i].gameObject;
                    matches++;
                }
            }

            if (matches == 0)
            {
                problem = $"'{walked}' has no child named '{part}'";
                return null;
            }

            if (matches > 1)
            {
                problem = $"'{walked}' has {matches} children named '{part}': give them distinct names";
                return null;
            }

            current = next!;
            walked += "/" + part;
        }

        return current;
    }

    /// <summary>The path as written in error messages: from the root's own name.</summary>
    public static string Describe(GameObject root, string path) => path.Length == 0 ? root.name : $"{root.name}/{path}";
}
