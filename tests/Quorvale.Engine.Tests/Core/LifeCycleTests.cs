/*
 * Pins down the order in which the host calls behaviour hooks from wake to destruction. Recorder
 * components append "name:hook" to a shared list, the test runs a known number of frames, and the
 * list is compared with the full expected sequence, so an extra or missing call fails as well.
 * Frames run the hooks in passes across all objects: start, step, frame, late, and then the
 * tear-down of destroyed objects. Some tests clear the list after a first frame to leave the
 * start-up calls out.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Core;

public class LifeCycleTests
{
    // Frame time 0.02 s equals the fixed step, so every frame has exactly one physics step.
    private static HeadlessHost NewHost() => new(new HostOptions { HeadlessFrameTime = 0.02f });

    /// <summary>
    /// The list is attached after AddComponent has already woken the component, so wake and enabled
    /// are missing from it. Tests that need those two use a Template, whose build action sets Calls
    /// before the object wakes.
    /// </summary>
    private static Recorder Add(HeadlessHost host, string name, List<string> calls)
    {
        SceneObject obj = host.CreateObject(name);
        Recorder r = obj.AddComponent<Recorder>();
        r.Calls = calls;
        return r;
    }

    [Fact]
    public void HooksRunInTheDocumentedOrder()
    {
        using var host = NewHost();
        var calls = new List<string>();
        SceneObject obj = host.Instantiate(new Template("a", root => root.AddComponent<Recorder>().Calls = calls), default, System.Numerics.Quaternion.Identity);
        host.RunFrames(2);
        // Destroyed between frames: the next frame gives it no hooks, only the tear-down at its end.
        SceneObject.Destroy(obj);
        host.RunFrames(1);

        Assert.Equal(
            new[]
            {
                "a:wake", "a:enabled",
                "a:start", "a:step", "a:frame", "a:late",
                "a:step", "a:frame", "a:late",
                "a:disabled", "a:destroyed",
            },
            calls);
    }

    [Fact]
    public void WakeAndEnableComeBeforeStartAndRunForEachActivation()
    {
        using var host = NewHost();
        var calls = new List<string>();
        var template = new Template("t", root =>
        {
            Recorder r = root.AddComponent<Recorder>();
            r.Calls = calls;
        });
        SceneObject obj = host.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        host.RunFrames(1);
        // Switching off and on between frames calls disabled and enabled at once, but wake and
        // start are not repeated.
        obj.SetActive(false);
        obj.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(
            new[] { "t:wake", "t:enabled", "t:start", "t:step", "t:frame", "t:late", "t:disabled", "t:enabled", "t:step", "t:frame", "t:late" },
            calls);
    }

    [Fact]
    public void DisabledBehaviourWakesButDoesNotStartUntilEnabled()
    {
        using var host = NewHost();
        var calls = new List<string>();
        var template = new Template("d", root =>
        {
            Recorder r = root.AddComponent<Recorder>();
            r.Calls = calls;
            // Set while the template is still being built, so the component is already disabled
            // when it wakes.
            r.Enabled = false;
        });
        SceneObject obj = host.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        host.RunFrames(2);
        Assert.Equal(new[] { "d:wake" }, calls);

        // Start was held back for two frames; it now comes after enabled and before the first
        // step.
        obj.GetComponent<Recorder>()!.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "d:wake", "d:enabled", "d:start", "d:step", "d:frame", "d:late" }, calls);
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsNextFrameAndDestroyedOneFinishesItsFrameQuietly()
    {
        using var host = NewHost();
        var calls = new List<string>();
        Recorder spawner = Add(host, "spawner", calls);
        Recorder victim = Add(host, "victim", calls);
        host.RunFrames(1);
        calls.Clear();

        spawner.OnFrameAction = s =>
        {
            // Clears itself first, otherwise the second frame would create another child.
            s.OnFrameAction = null;
            Recorder child = s.Host.CreateObject("child").AddComponent<Recorder>();
            child.Calls = calls;
            // The spawner was added before the victim, so its frame hook runs first and the victim
            // loses its frame and late hooks in this same frame. The step pass was already over,
            // which is why "victim:step" still appears.
            SceneObject.Destroy(victim.Object);
        };
        host.RunFrames(2);

        Assert.Equal(
            new[]
            {
                // frame 2: the victim is skipped once marked; the child is made mid-frame and waits.
                "spawner:step", "victim:step", "spawner:frame", "spawner:late", "victim:disabled", "victim:destroyed",
                // frame 3: the child starts before anything else of its own.
                "child:start", "spawner:step", "child:step", "spawner:frame", "child:frame", "spawner:late", "child:late",
            },
            calls);
        Assert.True(victim.Object.IsDestroyed);
        Assert.Null(host.Find("victim"));
    }

    [Fact]
    public void DeactivatedParentStopsChildrenAndDestroyTearsDownTheSubtree()
    {
        using var host = NewHost();
        var calls = new List<string>();
        Recorder parent = Add(host, "p", calls);
        SceneObject childObj = parent.Object.CreateChild("c");
        Recorder child = childObj.AddComponent<Recorder>();
        child.Calls = calls;
        host.RunFrames(1);
        calls.Clear();

        parent.Object.SetActive(false);
        host.RunFrames(1);
        // The hooks run from parent to child, and the frame just run adds nothing for either
        // object.
        Assert.Equal(new[] { "p:disabled", "c:disabled" }, calls);
        Assert.False(childObj.ActiveInHierarchy);
        // The child's own flag is untouched; it is inactive through its parent, and so comes back
        // when the parent does.
        Assert.True(childObj.ActiveSelf);

        calls.Clear();
        parent.Object.SetActive(true);
        // Destroyed before another frame runs, so no step or frame hook follows the enabling. The
        // whole subtree is disabled first and destroyed afterwards, parent before child in both
        // passes.
        SceneObject.Destroy(parent.Object);
        host.RunFrames(1);
        Assert.Equal(new[] { "p:enabled", "c:enabled", "p:disabled", "c:disabled", "p:destroyed", "c:destroyed" }, calls);
        Assert.True(childObj.IsDestroyed);
    }

    [Fact]
    public void ThrowingHookIsLoggedAndTheFrameGoesOnWhenTheHostIsAskedToContinue()
    {
        using var host = NewHost();
        // Makes the host log exceptions thrown by hooks instead of passing them on to the caller
        // of RunFrames.
        host.RethrowHookExceptions = false;
        var calls = new List<string>();
        Recorder bad = Add(host, "bad", calls);
        Recorder good = Add(host, "good", calls);
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        using LogCapture log = Log.Capture();
        host.RunFrames(1);
        // The throwing object was added first, so this shows that the pass went on to the objects
        // after it.
        Assert.Contains("good:frame", calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("OnFrame of bad") && m.Contains("boom"));
    }

    [Fact]
    public void TemplateTreeWakesOnlyAfterItIsWholeAndIsPlacedInWorldSpace()
    {
        using var host = NewHost();
        SceneObject parent = host.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        // Starts at a value no child count can have, so the test also fails if the wake hook never
        // runs.
        int childrenSeenAtWake = -1;
        var template = new Template("car", root =>
        {
            Recorder r = root.AddComponent<Recorder>();
            // Set before the two children are created; a count of two therefore proves that waking
            // waits until the build action has returned.
            r.OnWakeAction = me => childrenSeenAtWake = me.Transform.ChildCount;
            root.CreateChild("FL");
            root.CreateChild("FR");
        });
        SceneObject car = host.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal(2, childrenSeenAtWake);
        Assert.Equal("car", car.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), car.Transform.Position);
        // The position given to Instantiate is in world space, so the local one is relative to the
        // parent at x = 10: 1 - 10 = -9.
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), car.Transform.LocalPosition);
    }
}
