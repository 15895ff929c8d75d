/*
 * Builds the garage stage and checks its turntable, lamps, orbit camera and animated pivot.
 * GarageStage.Build makes the stage under a fresh object, either from the shipped file or from a
 * placement set parsed out of text, and the tests look its parts up through the stage's root. The
 * pivot links the parts: the camera's orbit targets it and the animator on it moves it from state
 * to state. Warnings go to a capture opened together with the host, before any stage is built.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Tests.Content.Placement;

/// <summary>The shipped garage stage, read from beside the executable as the menu reads it, and a broken copy.</summary>
public sealed class GarageStageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_stage_file_builds_without_a_warning_with_the_turntable_lamps_and_orbit_camera()
    {
        GarageStage stage = GarageStage.Build(_host.CreateObject("Garage"));
        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.NotNull(stage.SpawnPoint);
        Assert.True(stage.SpawnPoint!.Position.Y > 0.1f, "the car stands on the turntable, not in it");
        DragMouseOrbit orbit = stage.Orbit!;
        // The camera must follow the very transform the animator moves; a copy at the same
        // position would leave the view still when the states play.
        Assert.Same(stage.Root.Find("pivot")!.Transform, orbit.target);
        Assert.Equal(4, stage.Root.OfKind(GarageStageKinds.SpotLamp).Count);
        Assert.All(stage.Root.OfKind(GarageStageKinds.SpotLamp), l => Assert.Equal(LightType.Spot, l.Object.GetComponent<Light>()!.Type));
        Assert.Equal(Camera.MainCameraTag, orbit.Object.Tag);
    }

    [Fact]
    public void Stage_states_move_the_pivot_from_where_it_was_placed_and_the_original_state_brings_it_back()
    {
        GarageStage stage = GarageStage.Build(_host.CreateObject("Garage"));
        _host.RunFrames(2);
        Transform pivot = stage.Orbit!.target!;
        // Taken before any state plays, as this is the reference for the limits below and for the
        // return at the end.
        Vector3 placed = pivot.LocalPosition;
        Assert.True(placed.Y > 0.5f);
        Animator animator = pivot.Object.GetComponent<Animator>()!;
        // The states run one after another on the same pivot without a reset, so each is also
        // tested as a move from the previous one.
        foreach (string state in new[] { MenuManager.StageCustomise, MenuManager.StagePaint, MenuManager.StagePaintBack, MenuManager.StageChangeWheel, MenuManager.StageChangeWheelBack, MenuManager.StageCaliperPaint, MenuManager.StageSmoke })
        {
            animator.Play(state);
            _host.Advance(1f);
            // Every state frames a part of the car: the pivot stays near the car, above the floor.
            Assert.InRange(pivot.LocalPosition.Y, 0.2f, placed.Y + 0.3f);
            // For a pivot placed at a height of 0.7, the two checks allow heights from 0.2 to 1.0
            // and a distance under 1.5 from that place.
            Assert.True(Vector3.Distance(pivot.LocalPosition, placed) < 1.5f, $"{state} moved the pivot to {pivot.LocalPosition}");
        }
        animator.Play(MenuManager.StageOriginal);
        _host.Advance(1f);
        // The comparison is exact: a state that returned to nearly the same spot would fail.
        Assert.Equal(placed, pivot.LocalPosition);
    }

    [Fact]
    public void A_lamp_aimed_at_nothing_is_one_warning_and_the_rest_of_the_stage_builds()
    {
        // The lamp's aim names an id that no object here has, while the camera's target does
        // exist. One bad reference can thus be told apart from a good one.
        const string json = """
        { "version": 1, "name": "BrokenGarage", "objects": [
          { "id": "turntable", "kind": "turntable", "pose": { "position": [0, 0, 0] } },
          { "id": "lamp", "kind": "spot-lamp", "pose": { "position": [0, 5, 5] }, "aim": "nowhere" },
          { "id": "pivot", "kind": "orbit-pivot", "pose": { "position": [0, 0.7, 0] } },
          { "id": "camera", "kind": "orbit-camera", "pose": { "position": [0, 0.7, 9] }, "target": "pivot" }
        ] }
        """;
        PlacementSet set = PlacementLoader.Parse(json, "broken-garage.json", GarageStage.Registry());
        GarageStage stage = GarageStage.Build(_host.CreateObject("Garage"), set);
        string warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.Contains("lamp", warning);
        Assert.Contains("aim", warning);
        // The lamp is dropped altogether, not built without an aim.
        Assert.Null(stage.Root.Find("lamp"));
        Assert.NotNull(stage.SpawnPoint);
        Assert.NotNull(stage.Orbit);
    }
}
