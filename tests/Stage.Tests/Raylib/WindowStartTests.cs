/*
 * Tests how a failing window start is recognised, from two sides. One test feeds log messages to
 * RaylibTraceLog.FatalDuringStart and checks which of them count as fatal. The other starts a
 * virtual screen, points DISPLAY at it and asks DisplayProbe for its reason to refuse it. Because
 * DISPLAY belongs to the whole process, the class runs in the ProcessEnvironment collection.
 */
using Stage.Raylib;
using TestShared;

namespace Stage.Tests.Raylib;

[Collection(ProcessEnvironment.Name)]
public sealed class WindowStartTests
{
    /// <summary>
    /// The messages of a row are given in the order they are logged. The second value is a part of
    /// the expected fatal text, or null when no message of the row may be fatal.
    /// </summary>
    public static TheoryData<string[], string?> StartMessages => new()
    {
        // The display found by the probe was gone when the window system connected (two virtual screens on one number).
        { ["GLFW: Error: 65550 Description: X11: Failed to open display :99", "GLFW: Failed to initialize GLFW"], "X11: Failed to open display :99" },
        { ["GLFW: Error: 65542 Description: GLX: GLX extension not found"], "GLX: GLX extension not found" },
        { ["GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig"], "GLXBadFBConfig" },
        { ["DISPLAY: Device initialized successfully", "GLAD: Cannot load OpenGL extensions"], "OpenGL functions" },
        // Harmless: features a platform lacks, and anything once the context works.
        { ["GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position"], null },
        { ["GLAD: OpenGL extensions loaded successfully", "GLFW: Error: 65544 Description: X11: Failed to set the window icon"], null },
        { ["SYSTEM: Working Directory: /tmp", "GL: OpenGL device information:"], null },
    };

    [Theory]
    [MemberData(nameof(StartMessages))]
    public void A_failure_in_the_window_start_up_is_caught_before_raylib_goes_on(string[] messages, string? fatalMentions)
    {
        // The flag is passed by reference from message to message, so an earlier one can change
        // how a later one is judged: an error after the extensions have loaded is no longer fatal.
        bool contextLoaded = false;
        string? fatal = null;
        foreach (string message in messages)
            fatal ??= RaylibTraceLog.FatalDuringStart(message, ref contextLoaded);

        if (fatalMentions == null)
            Assert.Null(fatal);
        else
            Assert.Contains(fatalMentions, fatal, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("-screen 0 320x200x24 -extension GLX", "GLX extension is missing")]
    [InlineData("-screen 0 320x200x8", "GLX extension is missing")]
    [InlineData("-screen 0 320x200x24", null)]
    public void The_display_probe_refuses_a_display_without_opengl_windows(string screen, string? reason)
    {
        // Needs a virtual screen server; without one there is nothing to probe here.
        if (!VirtualScreen.Available)
            return;
        using var server = VirtualScreen.Start(screen);
        // The old value is put back in the finally block, even when an assertion fails. If it was
        // null, setting it again removes the variable. The server was declared outside the try, so
        // it stops only after DISPLAY has been restored.
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", server.Display);

            string? why = DisplayProbe.WhyNoDisplay();

            if (reason == null)
                Assert.Null(why);
            else
                Assert.Contains(reason, why, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", previous);
        }
    }
}
