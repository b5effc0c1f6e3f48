using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Stage.Raylib;

/// <summary>
/// raylib's messages, printed as raylib prints them (warnings and worse), and the guard of its window
/// start-up. When the window or its OpenGL context cannot be made (the display went away after it was
/// probed, the context has no usable OpenGL), raylib logs the failure and then calls into the missing
/// window or a null OpenGL function and the process dies of a segmentation fault. Its messages are the
/// only sign in between, so while the window opens a failure seen in them ends the game at once, with a
/// clear message and exit code 1, before raylib goes on.
/// </summary>
static unsafe partial class RaylibTraceLog
{
    const int LevelInfo = 3;
    const int LevelWarning = 4;

    // GLFW error codes that say nothing about whether the window and its context exist.
    const int CursorUnavailable = 0x0001000B;
    const int FeatureUnavailable = 0x0001000C;
    const int FeatureUnimplemented = 0x0001000D;

    static bool _installed;
    static bool _opening;
    static bool _contextLoaded;

    /// <summary>Sends raylib's messages here from now on.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    /// <summary>Runs raylib's window start-up under the guard; the messages of its steps are read, the steps themselves are not printed.</summary>
    public static void Opening(Action open)
    {
        Install();
        _opening = true;
        _contextLoaded = false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            open();
        }
        finally
        {
            _opening = false;
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>
    /// Why the start-up cannot go on after this message, or null. A GLFW error before the OpenGL loader
    /// reported success means the window or its context was not made; after that they are harmless.
    /// </summary>
    internal static string? FatalDuringStart(string message, ref bool contextLoaded)
    {
        if (message.StartsWith("GLAD: OpenGL extensions loaded successfully", StringComparison.Ordinal))
        {
            contextLoaded = true;
            return null;
        }
        if (message.StartsWith("GLAD: Cannot load OpenGL extensions", StringComparison.Ordinal))
            return "the OpenGL functions of the display could not be loaded";
        const string GlfwError = "GLFW: Error: ";
        if (contextLoaded || !message.StartsWith(GlfwError, StringComparison.Ordinal))
            return null;
        ReadOnlySpan<char> rest = message.AsSpan(GlfwError.Length);
        int space = rest.IndexOf(' ');
        if (!int.TryParse(space < 0 ? rest : rest[..space], out int code)
            || code is CursorUnavailable or FeatureUnavailable or FeatureUnimplemented)
            return null;
        const string Description = "Description: ";
        int described = message.IndexOf(Description, StringComparison.Ordinal);
        return "the window system failed to make the window or its OpenGL context ("
            + (described < 0 ? message : message[(described + Description.Length)..]) + ")";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        string message;
        try
        {
            message = Format(format, arguments);
        }
        catch (Exception)
        {
            message = new string(format);
        }
        if (level >= LevelWarning)
            Console.Out.WriteLine(LevelName(level) + ": " + Log.Printable(message));
        if (!_opening || level < LevelInfo)
            return;
        string? fatal = FatalDuringStart(message, ref _contextLoaded);
        if (fatal == null)
            return;
        // Nothing may unwind through raylib's frames, and returning lets it crash: the game ends here.
        string text = $"Cannot open the game window: {fatal}.";
        Console.Error.WriteLine("Dunmere: " + Log.Printable(text));
        Log.Error("The game cannot start: " + text);
        Log.SetLogFile(null);
        Environment.Exit(1);
    }

    static string LevelName(int level) => level switch
    {
        LevelWarning => "WARNING",
        5 => "ERROR",
        6 => "FATAL",
        _ => "INFO",
    };

    static string Format(sbyte* format, sbyte* arguments)
    {
        // raylib's messages are short; its own buffer holds 256 bytes.
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int written = vsnprintf(buffer, Size, format, arguments);
        if (written < 0)
            return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(written, Size - 1));
    }

    [LibraryImport("raylib")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void> callback);

    [LibraryImport("libc")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
