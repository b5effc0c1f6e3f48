namespace Stage;

/// <summary>Holds the <see cref="Stage.Mesh"/> that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (null: nothing is drawn).</summary>
    public Mesh? Mesh { get; set; }
}
