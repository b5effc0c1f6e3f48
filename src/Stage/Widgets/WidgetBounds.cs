using System.Numerics;

namespace Stage.Widgets;

/// <summary>Boxes of widgets measured in another object's space.</summary>
public static class WidgetBounds
{
    /// <summary>
    /// The box of every enabled widget on <paramref name="content"/> and below it (active objects only),
    /// in <paramref name="relativeTo"/>'s local space; a zero box at the content's position when there are none.
    /// </summary>
    public static Bounds Calculate(Transform relativeTo, Transform content, bool includeInactive = false)
    {
        if (!Matrix4x4.Invert(relativeTo.LocalToWorld, out Matrix4x4 toLocal))
            toLocal = Matrix4x4.Identity;
        var acc = new Accumulator(toLocal);
        Visit(content, ref acc, includeInactive);
        if (!acc.Any)
        {
            Vector3 p = Vector3.Transform(content.Position, toLocal);
            return new Bounds(p, Vector3.Zero);
        }
        return Bounds.FromMinMax(acc.Min, acc.Max);
    }

    /// <summary>The box of the widgets under an object, in its own local space.</summary>
    public static Bounds Calculate(Transform content) => Calculate(content, content);

    static void Visit(Transform t, ref Accumulator acc, bool includeInactive)
    {
        SceneObject o = t.SceneObject;
        if (!includeInactive && !o.ActiveInHierarchy)
            return;
        ref ComponentList components = ref o._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && (includeInactive || w.IsActiveAndEnabled))
                acc.Add(w);
        }
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), ref acc, includeInactive);
    }

    struct Accumulator(Matrix4x4 toLocal)
    {
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public bool Any;

        public void Add(Widget w)
        {
            Rect r = w.LocalRect;
            Matrix4x4 m = w.Transform.LocalToWorld * toLocal;
            Point(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m));
            Point(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m));
            Point(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m));
            Point(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m));
            Any = true;
        }

        void Point(Vector3 p)
        {
            Min = Vector3.Min(Min, p);
            Max = Vector3.Max(Max, p);
        }
    }
}
