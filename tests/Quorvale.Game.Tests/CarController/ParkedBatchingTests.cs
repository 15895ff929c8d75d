/*
 * Checks when a car's meshes are merged for drawing and when they are split again. A car that is
 * not the player's merges after standing still and splits once it moves, while the player's own
 * car stays unmerged even at rest. Merging is read from StillBatching.IsBatched and from the
 * IsStatic flag of the renderers, and the two have to agree. Indicators are switched on so that
 * blinking lamps are present while the car is merged.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.CarController;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.CarController;

public class ParkedBatchingTests
{
    [Fact]
    public void A_parked_car_merges_once_it_stands_still_and_splits_when_it_drives_off_while_the_players_car_never_merges()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        SceneObject parked = rig.Host.Instantiate(PlayerCars.All.Single(t => t.Name == "Roadster"), new Vector3(-8f, 0.05f, 0f), Quaternion.Identity);
        PlayerCar car = parked.GetComponent<PlayerCar>()!;
        // Set before the first step, so this car does not take the player's place from the rig's
        // car.
        car.RegisterAsPlayerVehicle = false;
        car.ExternalInput = true;
        car.EngineStartDelay = 0.1f;
        car.SetIndicators(IndicatorMode.All);
        rig.Seconds(2f);

        StillBatching group = parked.GetComponent<StillBatching>()!;
        Assert.True(group.IsBatched, "the parked car should be merged once it has settled");
        MeshRenderer[] renderers = parked.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Some and not all: the lamp meshes checked next stay out of the merge.
        Assert.Contains(renderers, r => r.IsStatic);
        // Its blinking lamps stay apart; their blinks merge nothing again.
        Assert.All(renderers.Where(r => IsUnderLamp(r.Transform)), r => Assert.False(r.IsStatic));
        Renderer renderer = Renderer.For(rig.Host);
        for (int i = 0; i < 60; i++)
        {
            rig.Steps(1);
            // Read after each step, so a rebuild caused by a single blink is caught.
            Assert.Equal(0, renderer.StaticCellsRebuilt);
        }

        StillBatching players = rig.Root.GetComponent<StillBatching>()!;
        // The rig's car has stood still just as long, so it is being the player's car that keeps
        // it apart.
        Assert.False(players.IsBatched);
        Assert.DoesNotContain(rig.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.IsStatic);

        // Driven off, it is drawn mesh by mesh from the frame it moves, and stays so while it moves.
        car.Inputs = new CarControllerInputs { Throttle = 1f };
        int steps = 0;
        // Allows up to 60 steps for the car to start moving; the cap ends the loop if it never
        // splits, and the assertion below then fails.
        while (group.IsBatched && steps < 60)
        {
            rig.Steps(1);
            steps++;
        }
        Assert.False(group.IsBatched);
        for (int i = 0; i < 30; i++)
        {
            rig.Steps(1);
            // Checked on each of the 30 steps, so a brief merge while driving would show.
            Assert.False(group.IsBatched);
        }
        Assert.True(car.ForwardSpeed > 1f);
        // The same renderers as were collected while merged, so all of them must have lost the
        // static flag.
        Assert.DoesNotContain(renderers, r => r.IsStatic);
    }

    [Fact]
    public void A_car_on_show_in_the_garage_merges_once_settled()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        SceneObject shown = rig.Host.Instantiate(PlayerCars.All[^1], new Vector3(8f, 0.05f, 0f), Quaternion.Identity);
        // Lock is applied before the first step, so the car settles in its locked state.
        GarageCar.Lock(shown);
        shown.GetComponent<PlayerCar>()!.SetIndicators(IndicatorMode.All);
        rig.Seconds(2f);
        Assert.True(shown.GetComponent<StillBatching>()!.IsBatched);
    }

    private static bool IsUnderLamp(Transform t)
    {
        // Starts at the transform itself and climbs to the root, so a mesh counts whether it is
        // the lamp object or sits anywhere below one.
        for (Transform? x = t; x != null; x = x.Parent)
        {
            if (x.Object.Name.StartsWith(PlayerCar.IndicatorPrefix, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
