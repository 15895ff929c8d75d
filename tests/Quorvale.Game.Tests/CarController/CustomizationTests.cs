/*
 * Covers what the garage changes on a car: camber and suspension height with their storage, wheel
 * designs, and indicator lights. The storage tests pass values from one rig to the next through a
 * separate memory store, using Copy to seed a rig before its car is built and to take the results
 * out before it is disposed. Keys start with the car's object name, so cars of different names
 * keep separate settings. Recorder hooks into the loading of stats to show what the car held at
 * that moment.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Platform.CarController;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.CarController;

public class CustomizationTests
{
    [Fact]
    public void SaveStatsStoresUnderTheObjectNameAndAFreshCarOfThatNameLoadsThem()
    {
        // Outlives both rigs below, and so stands for the saved profile between the garage and the
        // drive.
        var store = new Engine.Storage.MemoryProfileStore();
        using (PlayerCarRig garage = PlayerCarRig.Create("Tourer", before: s => Copy(store, s)))
        {
            garage.Car.SetFrontCambers(4f);
            garage.Car.SetRearCambers(2.5f);
            // The height slider at 0.3: the suspension is set, and stored, as 0.7.
            garage.Car.SetAllSuspensionsTargetPos(0.3f);
            Assert.All(garage.Model.wheels, w => Assert.Equal(0.7f, w.collider!.SuspensionSpring.TargetPosition, 4));
            garage.Car.SaveStats();
            // The fallback of -1 cannot be mistaken for a saved value, so a missing key fails the
            // check.
            Assert.Equal(4f, garage.Store.GetFloat("Tourer_FrontCamber", -1f));
            Assert.Equal(0.7f, garage.Store.GetFloat("Tourer_FrontSuspensionsTargetPos", -1f), 4);
            Copy(garage.Store, store);
        }

        using (PlayerCarRig gameplay = PlayerCarRig.Create("Tourer", before: s => Copy(store, s)))
        {
            Assert.Equal(4f, gameplay.Car.FrontCamber);
            Assert.Equal(2.5f, gameplay.Car.RearCamber);
            Assert.Equal(0.7f, gameplay.Car.FrontSuspensionTargetPos, 4);
            Assert.Equal(0.7f, gameplay.Car.RearSuspensionTargetPos, 4);

            // The camber shows on the wheels: a front wheel's axle leans by the stored angle.
            Transform wheel = gameplay.Model.wheels.First(w => w.steerable).tireObj!;
            // The dot product of the wheel's axle and the car's up direction is the sine of the
            // lean, about 0.07 for 4 degrees. The clamp keeps a rounding error just above 1 from
            // turning Asin into NaN.
            float lean = MathF.Asin(Math.Clamp(MathF.Abs(Vector3.Dot(wheel.Right, gameplay.Root.Transform.Up)), 0f, 1f)) * MathUtil.Rad2Deg;
            Assert.InRange(lean, 3.5f, 4.5f);
        }

        // Another car's object name keeps its own (unset) settings.
        using PlayerCarRig other = PlayerCarRig.Create("Roadster", before: s => Copy(store, s));
        // The store holds only Tourer keys by now, so the Roadster shows its defaults: no camber
        // and a height of 0.5.
        Assert.Equal(0f, other.Car.FrontCamber);
        Assert.Equal(0.5f, other.Car.FrontSuspensionTargetPos, 4);
    }

    [Fact]
    public void LoadStatsRunsTheCarsExtensionsAfterRestoringCamberAndHeight()
    {
        using PlayerCarRig rig = PlayerCarRig.Create("Hatchback", before: s =>
        {
            s.SetFloat("Hatchback_FrontCamber", 2f);
            s.SetFloat("Hatchback_FrontSuspensionsTargetPos", 0.2f);
        });
        Recorder recorder = rig.Root.AddComponent<Recorder>();
        // The recorder joined after the car was created, so its single entry comes from this call.
        // The pair it saw matches the stored values, which proves that they were restored before
        // the extension ran.
        rig.Car.LoadStats();
        Assert.Equal(new[] { (2f, 0.2f) }, recorder.Seen);
    }

    [Fact]
    public void ChangingWheelsSwapsTheRimKeepsItsPaintAndAppliesTheDesignsSize()
    {
        using PlayerCarRig rig = PlayerCarRig.Create("Roadster");
        // The designs must be registered under this path before ChangeWheels can look them up by
        // index.
        Resources.Register(rig.Host, ChangableWheels.ResourcePath, () => RosterWheels.Designs);
        WheelCollider_Radii(rig, out float[] before);
        int deep = RosterWheels.Designs.Wheels.ToList().FindIndex(w => w.Name == "Deep Dish");
        Material rimPaint = rig.Root.GetComponent<CustomizationParts>()!.RimMaterial!;

        Assert.True(rig.Car.ChangeWheels(deep, applyRadius: true));
        Assert.Equal(deep, rig.Car.WheelModelIndex);
        foreach (var w in rig.Model.wheels)
        {
            Transform rim = w.tireObj!.Find(PlayerCar.RimHolderName)!;
            // Exactly one child means the old rim was removed, not left underneath the new one.
            Assert.Equal(1, rim.ChildCount);
            MeshRenderer renderer = rim.GetChild(0).Object.GetComponent<MeshRenderer>()!;
            Assert.Equal("Deep Dish", renderer.Object.GetComponent<MeshFilter>()!.SharedMesh!.Name);
            // The same material instance is required, not an equal copy, so that later changes to
            // the rim paint still reach the new wheels.
            Assert.Same(rimPaint, renderer.SharedMaterial);
        }
        WheelCollider_Radii(rig, out float[] after);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i] * 1.04f, after[i], 4);
        }

        // Without apply-radius only the look changes; an index off the list changes nothing.
        Assert.True(rig.Car.ChangeWheels(0, applyRadius: false));
        WheelCollider_Radii(rig, out float[] kept);
        // The radii stay at the enlarged size from the first change; they do not fall back to the
        // earlier values.
        Assert.Equal(after, kept);
        Assert.False(rig.Car.ChangeWheels(99, applyRadius: true));
        // The refused index leaves the last valid choice, 0, in place.
        Assert.Equal(0, rig.Car.WheelModelIndex);
    }

    [Fact]
    public void IndicatorsBlinkOnTheirSideAndAllTogetherForTheGarage()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        Assert.False(rig.Car.IsIndicatorLit(left: true) || rig.Car.IsIndicatorLit(left: false));
        rig.Car.SetIndicators(IndicatorMode.Left);
        rig.Steps(2);
        Assert.True(rig.Car.IsIndicatorLit(left: true));
        Assert.False(rig.Car.IsIndicatorLit(left: false));

        rig.Car.SetIndicators(IndicatorMode.All);
        int litFrames = 0;
        int frames = 0;
        for (; frames < 80; frames++)
        {
            rig.Steps(1);
            bool left = rig.Car.IsIndicatorLit(left: true);
            // Compared on every step, so the two sides must blink in phase and not merely equally
            // often.
            Assert.Equal(left, rig.Car.IsIndicatorLit(left: false));
            litFrames += left ? 1 : 0;
        }
        Assert.InRange(litFrames, 30, 50); // on half the time: they blink

        rig.Car.SetIndicators(IndicatorMode.Off);
        // No step runs after switching off, so the lights must go out at once, even in the middle
        // of a blink.
        Assert.False(rig.Car.IsIndicatorLit(left: true) || rig.Car.IsIndicatorLit(left: false));
    }

    private static void WheelCollider_Radii(PlayerCarRig rig, out float[] radii) =>
        radii = rig.Model.wheels.Select(w => w.collider!.Radius).ToArray();

    private static void Copy(Engine.Storage.ProfileStore from, Engine.Storage.ProfileStore to)
    {
        // Four suffixes for two car names give eight keys; settings of a car not named here are
        // not carried over.
        foreach (string key in new[] { "_FrontCamber", "_RearCamber", "_FrontSuspensionsTargetPos", "_RearSuspensionsTargetPos" }.SelectMany(k => new[] { "Tourer" + k, "Roadster" + k }))
        {
            // Unset keys are skipped. Copying them would store the fallback of 0, and a car would
            // then load a height of 0 instead of its default 0.5.
            if (from.HasKey(key))
            {
                to.SetFloat(key, from.GetFloat(key, 0f));
            }
        }
    }

    /// <summary>A load-stats extension that records what the car held when it ran.</summary>
    private sealed class Recorder : Component, ILoadStatsExtension
    {
        public List<(float Camber, float Height)> Seen { get; } = new();

        /// <summary>
        /// Reads the values at the moment of the call, so a value restored later would show up here
        /// as wrong.
        /// </summary>
        public void OnStatsLoaded(PlayerCar vehicle) => Seen.Add((vehicle.FrontCamber, vehicle.FrontSuspensionTargetPos));
    }
}
