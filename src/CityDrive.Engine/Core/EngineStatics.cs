namespace CityDrive.Engine;

/// <summary>
/// The engine's statics behind the facades (Time, Input, GUI, ...) belong to the runtime being built:
/// each new runtime starts them from their initial values here, so nothing of an earlier run leaks in.
/// A new mutable static goes back to its initial value in its class's reset, called from this list.
/// </summary>
internal static class EngineStatics
{
    internal static void ResetAll(int seed)
    {
        Time.Reset();
        Input.Reset();
        GUI.Reset();
        RenderSettings.Reset();
        MainThread.Clear();
        Physics.ResetStatics();
        Random.InitState(seed);
        Log.ForgetOnce();
        Camera.ResetStatics();
        LensFlare.ResetStatics();
        Water.ResetStatics();
    }
}
