using Quorvale.Engine.Core;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Frontend;

/// <summary>
/// Keeps a car on show silent: the vehicle model starts its engine and turbo loops when it
/// sets itself up, whether or not the engine runs, and the car on the turntable has its
/// engine off. Stopped sources stay stopped, so after the first frame this only looks.
/// </summary>
public sealed class GarageCarQuiet : Behaviour
{
    protected override void OnLateFrame()
    {
        if (GetComponent<VehicleControl>() is not { } car)
        {
            return;
        }
        if (car.engineSound is { IsPlaying: true } engine)
        {
            engine.Stop();
        }
        if (car.turboSound is { IsPlaying: true } turbo)
        {
            turbo.Stop();
        }
    }
}
