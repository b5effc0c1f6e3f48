using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Repeats its object's sprite where a text mask says so, when the scene starts: line r of the mask is
/// row r, character c is column c, and a character listed in <see cref="maskChars"/> leaves its cell
/// empty. The object itself is cell (0, 0) and hides its sprite when that cell is empty.
/// </summary>
public class MaskedTiler : Component
{
    public bool reverseX;
    public bool reverseY;
    public bool doNotCopyScripts = true;
    public float overrideStepX = -1f;
    public float overrideStepY = -1f;
    public string maskChars = ".";

    /// <summary>The name of the text asset holding the mask, or none.</summary>
    public string? mask;

    /// <summary>The mask's rows: split at line feeds only, so a carriage return stays and fills a cell.</summary>
    public static string[] Rows(string? text) => text is null ? [] : text.Split('\n');

    protected override void OnStarted()
    {
        SpriteRenderer renderer = TilerCopies.RequireSprite(this);
        string? text = null;
        if (!string.IsNullOrEmpty(mask))
        {
            text = TextAssets.Load(mask);
            if (text is null)
                Log.Error("The mask '" + mask + "' of the tiled object '" + SceneObject.Name + "' was not found.");
        }
        string[] rows = Rows(text);
        string name = SceneObject.Name;
        Vector3 origin = Transform.Position;
        Vector3 half = TilerCopies.HalfSize(renderer);
        float stepX = overrideStepX > 0f ? overrideStepX : 2f * half.X;
        float stepY = overrideStepY > 0f ? overrideStepY : 2f * half.Y;
        float sx = reverseX ? -1f : 1f, sy = reverseY ? -1f : 1f;
        var copies = new List<SceneObject>();
        for (int i = 0; i < rows.Length; i++)
        {
            string row = rows[i];
            for (int j = 0; j < row.Length; j++)
            {
                if ((i == 0 && j == 0) || maskChars.Contains(row[j]))
                    continue;
                var at = new Vector3(origin.X + (sx * stepX * j), origin.Y + (sy * stepY * i), origin.Z);
                copies.Add(TilerCopies.Copy(this, renderer, doNotCopyScripts, at, name + " (" + j + ", " + i + ")"));
            }
        }
        TilerCopies.Adopt(this, copies);
        renderer.Enabled = !(rows.Length > 0 && rows[0].Length > 0 && maskChars.Contains(rows[0][0]));
    }
}
