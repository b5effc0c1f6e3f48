namespace Stage.Widgets;

/// <summary>What a widget does with a pointer event over it.</summary>
public enum MouseFilter
{
    /// <summary>Not hit at all: events go to whatever lies below (decoration, most labels and sprites).</summary>
    Ignore = 0,

    /// <summary>Hit, offered to its handlers; when none consumes the event it goes on to what lies below.</summary>
    Pass = 1,

    /// <summary>Hit and kept: the event never reaches anything below, handled or not (buttons, backgrounds of popups).</summary>
    Stop = 2,
}
