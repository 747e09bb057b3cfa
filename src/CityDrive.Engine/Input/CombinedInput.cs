using System.Numerics;

namespace CityDrive.Engine;

/// <summary>Input from two sources at once (the window and a script).</summary>
public sealed class CombinedInput : IInputSource
{
    private readonly IInputSource _a, _b;
    private bool _bHeld;
    public CombinedInput(IInputSource a, IInputSource b) { _a = a; _b = b; }
    public void Sample(InputState state)
    {
        _a.Sample(state);
        var mouse = state.mousePosition; var held = state.mouseLeftHeld; var acc = state.acceleration;
        _b.Sample(state);
        // The script's mouse wins while it holds the button and on the frame it lets go, so its click
        // ends where it began; otherwise the window's.
        bool bHeld = state.mouseLeftHeld;
        if (!bHeld && !_bHeld) { state.mousePosition = mouse; state.mouseLeftHeld = held; }
        _bHeld = bHeld;
        if (state.acceleration == new Vector3(0f, 0f, -1f)) state.acceleration = acc;
    }
}
