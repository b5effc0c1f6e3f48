using Stage;

namespace DUN;

/// <summary>
/// Draws pictures on worker threads ahead of their first use, for a scene that knows what it will show
/// before it builds it: each drawing goes through the picture's <see cref="ArtCache{T}"/>, so whoever asks
/// for it meanwhile waits for that one drawing instead of drawing it again. A drawing that throws is
/// logged; asked for again, it draws once more, as it would have without this.
/// </summary>
public static class ArtAhead
{
    /// <summary>Starts the drawings and returns at once; the task ends when all are drawn.</summary>
    public static Task Paint(IReadOnlyList<Action> drawings)
    {
        ArgumentNullException.ThrowIfNull(drawings);
        if (drawings.Count == 0)
            return Task.CompletedTask;
        return Task.Run(() => Parallel.ForEach(drawings, draw =>
        {
            try
            {
                draw();
            }
            catch (Exception e)
            {
                Log.Error("A picture drawn ahead failed; it draws again when it is first used.");
                Log.Exception(e);
            }
        }));
    }
}
