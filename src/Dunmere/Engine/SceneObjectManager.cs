using Stage;
using VARNE.Core;

namespace VARNEEngine;

/// <summary>The scene's template registry: the templates the island can build, found by name.</summary>
public class SceneObjectManager : SingletonComponent<SceneObjectManager>
{
    public List<SceneObject> additionalTemplates = [];

    public SceneObject? GetTemplateWithName(string? name) =>
        name == null ? null : additionalTemplates.FirstOrDefault(t => t != null && t.Name == name);
}
