using System.Numerics;
using Stage;

/// <summary>Moves every child of one scene object under another, as a scene sets it up.</summary>
public class MoveSceneObjects : Component
{
    public SceneObject? MoveFrom;
    public SceneObject? MoveTo;

    bool _moveCompleted;

    public bool IsMoveCompleted => _moveCompleted;

    /// <summary>Moves the children of <see cref="MoveFrom"/> under <see cref="MoveTo"/>, each at scale 1.</summary>
    public void DoMove()
    {
        if (MoveFrom)
        {
            Transform from = MoveFrom!.Transform;
            Transform? to = MoveTo ? MoveTo!.Transform : null;
            while (from.ChildCount > 0)
            {
                Transform child = from.GetChild(0);
                child.SetParent(to);
                child.LocalScale = Vector3.One;
            }
        }
        _moveCompleted = true;
    }
}
