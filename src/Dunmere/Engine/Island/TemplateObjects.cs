using Stage;

namespace VARNEEngine;

/// <summary>
/// Templates as the island code sees them: a template is an inactive prototype object, named like a
/// factory registered in <see cref="Templates"/>; a copy is a fresh object from that factory, carrying
/// the template's exact name.
/// </summary>
public static class TemplateObjects
{
    /// <summary>A new copy of the template (null, logged, when its factory is missing).</summary>
    public static SceneObject? Copy(SceneObject template, Transform? parent = null)
    {
        if (template is null)
        {
            Log.Error("Cannot copy a template that is null.");
            return null;
        }
        SceneObject? copy = Templates.Instantiate(template.Name, parent);
        if (copy != null && !copy.ActiveSelf)
            copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Makes the inactive prototype of a registered template, under <paramref name="holder"/> so that it
    /// is never drawn, updated or found among the live objects.
    /// </summary>
    public static SceneObject? Prototype(string name, Transform holder)
    {
        SceneObject? made = Templates.Instantiate(name, holder);
        made?.SetActive(false);
        return made;
    }
}
