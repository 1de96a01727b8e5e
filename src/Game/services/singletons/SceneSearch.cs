using Engine;

/// <summary>Finds the first live component of a type on an active object of any loaded scene, persistent objects included.</summary>
internal static class SceneSearch
{
    public static T? FindObjectOfType<T>()
        where T : Component
    {
        var scenes = GameEngine.RequireCurrent().Scenes;
        for (int i = 0; i < scenes.sceneCount; i++)
        {
            if (FindIn(scenes.GetSceneAt(i)) is { } found)
            {
                return found;
            }
        }

        return FindIn(scenes.PersistentScene);

        static T? FindIn(Scene? scene)
        {
            foreach (var root in scene?.GetRootObjects() ?? [])
            {
                if (root.GetComponentInChildren<T>() is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }
}
