using Hueline.Engine.Services;
using Raylib_cs;

namespace Hueline.Desktop.Services;

/// <summary>Impacts become a short rumble of the first connected gamepad; without one, nothing happens.</summary>
public sealed class GamepadHaptics : IHaptics
{
    public void LightImpact() => Rumble(0.25f, 0.06f);
    public void MediumImpact() => Rumble(0.55f, 0.1f);

    private static void Rumble(float strength, float seconds)
    {
        if (!Raylib.IsWindowReady()) return;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            Raylib.SetGamepadVibration(pad, strength, strength, seconds);
            return;
        }
    }
}
