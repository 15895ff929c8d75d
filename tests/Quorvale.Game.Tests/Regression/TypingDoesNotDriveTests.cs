using System.Numerics;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Tests.CarController;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

// Fixed fault: typing a nickname drove the player's car (W), reset it (R) and repaired it (T).
public sealed class TypingDoesNotDriveTests
{
    [Fact]
    public void Keys_typed_into_a_name_field_never_reach_the_car_and_a_key_held_through_the_edit_waits_for_a_fresh_press()
    {
        using PlayerCarRig rig = PlayerCarRig.Create(scriptedInput: false);
        Build.Object(rig.Host, "Haptics", o =>
        {
            o.AddComponent<HapticFeedback>();
            o.AddComponent<HapticsHub>();
        });
        InputField name = UiFactory.InputField(UiFactory.Canvas(rig.Host, "Canvas"), "Nickname", "Enter name", new Vector2(600f, 90f), 20);
        ScriptedInput keys = rig.Host.Script;
        keys.Hold(Key.W);
        rig.Seconds(1.5f);
        Assert.True(rig.Car.ForwardSpeed > 3f, $"{rig.Car.ForwardSpeed:0.0} m/s");
        int gear = rig.Car.CurrentGear;
        HapticsDevice haptics = HapticsDevice.For(rig.Host);
        haptics.Clear();

        // W still held: clicking the field takes the keyboard away from the car.
        UiSystem.For(rig.Host).Layout();
        keys.Click(name.RectTransform.ScreenRect.Center, rig.Host.FrameCount + 1);
        rig.Steps(2);
        Assert.True(name.IsFocused);
        foreach ((Key key, string text) in new[] { (Key.R, "r"), (Key.T, "t"), (Key.E, "e"), (Key.C, "c") })
        {
            keys.TapKey(key, rig.Host.FrameCount + 1);
            keys.TypeAt(text, rig.Host.FrameCount + 1);
            rig.Steps(2);
        }
        Assert.Equal("rtec", name.Text);
        Assert.Equal(0f, rig.Car.Inputs.Throttle);
        Assert.Empty(haptics.Record); // no reset, no repair
        Assert.Equal(gear, rig.Car.CurrentGear);
        Assert.True(rig.Car.ForwardSpeed > 1f, "a reset would have stopped the car dead");

        // Enter ends the edit; W, held all along, still does nothing until pressed again.
        keys.TapKey(Key.Enter, rig.Host.FrameCount + 1);
        rig.Steps(10);
        Assert.False(name.IsFocused);
        Assert.Equal(0f, rig.Car.Inputs.Throttle);
        keys.Release(Key.W);
        rig.Steps(2);
        keys.Hold(Key.W);
        rig.Steps(2);
        Assert.Equal(1f, rig.Car.Inputs.Throttle);
    }
}
