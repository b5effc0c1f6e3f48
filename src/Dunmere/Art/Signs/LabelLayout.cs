using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// Keeps in-world labels apart: labels that would cover one another are moved down, the lower one
/// below the upper one, so every label stays under its own building and none hides another.
/// </summary>
public static class LabelLayout
{
    /// <summary>
    /// How far down (in world units) each rectangle must move so that no two overlap, given as
    /// minimum and maximum corners with y up; a gap is kept between moved rectangles.
    /// </summary>
    public static float[] Separate(IReadOnlyList<(Vector2 Min, Vector2 Max)> rects, float gap = 2f)
    {
        ArgumentNullException.ThrowIfNull(rects);
        var shifts = new float[rects.Count];
        // Highest first: a label only ever gives way to the labels above it.
        int[] order = Enumerable.Range(0, rects.Count).OrderByDescending(i => rects[i].Max.Y).ThenBy(i => rects[i].Min.X).ToArray();
        var placed = new List<(Vector2 Min, Vector2 Max)>(rects.Count);
        foreach (int i in order)
        {
            (Vector2 min, Vector2 max) = rects[i];
            float shift = 0f;
            bool moved = true;
            while (moved)
            {
                moved = false;
                foreach ((Vector2 pMin, Vector2 pMax) in placed)
                {
                    bool overlap = min.X < pMax.X && pMin.X < max.X && (min.Y - shift) < pMax.Y && pMin.Y < (max.Y - shift);
                    if (!overlap)
                        continue;
                    shift = max.Y - pMin.Y + gap;
                    moved = true;
                }
            }
            shifts[i] = shift;
            placed.Add((min - new Vector2(0f, shift), max - new Vector2(0f, shift)));
        }
        return shifts;
    }

    /// <summary>Lays out the labels from their resting places (local to their buildings), once a frame.</summary>
    public static void Apply(IReadOnlyList<(TextRenderer Label, Vector3 Home)> labels, float gap = 2f)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var rects = new List<(Vector2 Min, Vector2 Max)>(labels.Count);
        foreach ((TextRenderer label, Vector3 home) in labels)
        {
            label.Transform.LocalPosition = home;
            Bounds b = label.Bounds;
            rects.Add((new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y)));
        }
        float[] shifts = Separate(rects, gap);
        for (int i = 0; i < labels.Count; i++)
        {
            if (shifts[i] > 0f)
                labels[i].Label.Transform.LocalPosition = labels[i].Home - new Vector3(0f, shifts[i], 0f);
        }
    }
}
