using Stage;

/// <summary>
/// Instantiates its template once: when it is created and no scene object of the template's name exists
/// yet, the copy is made and carries the template's name.
/// </summary>
public class ThereCanBeOnlyOne : Component
{
    /// <summary>The name of the template to instantiate (set on the scene object).</summary>
    public string? Template { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (string.IsNullOrEmpty(Template))
        {
            Log.Error("ThereCanBeOnlyOne on '" + SceneObject.Name + "' has no template set.");
            return;
        }
        if (SceneObject.Find(Template) != null)
            return;
        SceneObject? copy = Templates.Instantiate(Template);
        if (copy != null)
            copy.Name = Template;
    }
}
