using System.Numerics;

namespace CityDrive.Engine;

public enum GuiEventType { Layout, Repaint, MouseDown, MouseUp, MouseDrag, ScrollWheel, KeyDown, Used }

/// <summary>The event a GUI pass runs for. Mouse position in GUI pixels.</summary>
public struct GuiEvent
{
    public GuiEvent(GuiEventType type, Vector2 mousePosition) { this.type = type; this.mousePosition = mousePosition; delta = 0f; keyCode = KeyCode.None; }
    public GuiEventType type;
    public Vector2 mousePosition;
    public float delta;
    public KeyCode keyCode;
}

/// <summary>The event of the GUI pass that is running (<c>Event.current.type</c>).</summary>
public static class Event
{
    public static ref GuiEvent current => ref Runtime.Active.gui.currentEvent;
    /// <summary>Marks the current event as handled so later controls ignore it.</summary>
    public static void Use() => current.type = GuiEventType.Used;
}
