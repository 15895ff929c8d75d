using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

/// <summary>What lets two hosts run side by side in one process: nothing one host makes or is handed reaches the other.</summary>
public class TwoHostsTests
{
    /// <summary>Notes which host is current in every hook it gets.</summary>
    private sealed class CurrentProbe : Behaviour
    {
        public List<(string Hook, Host? Current)> Seen { get; } = new();

        protected internal override void OnWake() => Seen.Add(("wake", Host.Current));

        protected internal override void OnStart() => Seen.Add(("start", Host.Current));

        protected internal override void OnFrame() => Seen.Add(("frame", Host.Current));

        protected internal override void OnDestroyed() => Seen.Add(("destroyed", Host.Current));
    }

    [Fact]
    public void Two_hosts_made_from_one_options_object_get_defaults_of_their_own_and_the_object_is_left_as_it_was()
    {
        var options = new HostOptions { HeadlessFrameTime = 0.02f };
        using var a = new HeadlessHost(options);
        using var b = new HeadlessHost(options);

        Assert.Null(options.Store);
        Assert.Null(options.Input);
        Assert.Null(options.Clock);
        Assert.NotSame(a.Store, b.Store);
        Assert.NotSame(a.Script, b.Script);
        Assert.NotSame(a.Options, b.Options);
        Assert.Equal(0.02f, b.FrameTime);
        a.Store.SetInt("PlayerLocalMoney", 900);
        Assert.False(b.Store.HasKey("PlayerLocalMoney"));
    }

    // Between frames the thread's current host is whichever ran last; a hook, a template or a
    // scene built for one host must still see that host, or a static facade reads the other's state.
    [Fact]
    public void Every_hook_sees_its_own_host_as_current_wherever_it_is_run_from()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Assert.Same(b, Host.Current); // the last one made

        CurrentProbe added = a.CreateObject("added").AddComponent<CurrentProbe>();
        b.Step();
        CurrentProbe built = a.Instantiate(new Template("built", o => o.AddComponent<CurrentProbe>()), default, System.Numerics.Quaternion.Identity).GetComponent<CurrentProbe>()!;
        CurrentProbe? fromScene = null;
        Host? builtFor = null;
        a.Scenes.Register("Probe scene", s =>
        {
            builtFor = Host.Current;
            fromScene = s.CreateObject("in scene").AddComponent<CurrentProbe>();
        });
        b.Step();
        a.Scenes.LoadScene("Probe scene"); // between frames: built now, the first two torn down
        b.Step();
        a.Step();
        b.Step();
        Assert.Same(a, builtFor);
        Assert.Same(b, Host.Current); // the last one run
        SceneObject.DestroyImmediate(fromScene!.Object);
        Assert.Same(a, Host.Current); // the last one used

        foreach (CurrentProbe probe in new[] { added, built, fromScene })
        {
            Assert.NotEmpty(probe.Seen);
            Assert.All(probe.Seen, s => Assert.True(ReferenceEquals(a, s.Current), $"{s.Hook} saw another host"));
        }
        Assert.All(new[] { added, built, fromScene }, p => Assert.Contains(p.Seen, s => s.Hook == "destroyed"));
    }

    [Fact]
    public void A_host_of_its_own_resource_sees_it_in_place_of_the_shared_one_and_no_other_host_does()
    {
        string path = "Two Hosts Test/" + Guid.NewGuid().ToString("N");
        Resources.Register(path, "shared");
        try
        {
            using var a = new HeadlessHost();
            using var b = new HeadlessHost();
            Resources.Register(a, path, () => "a's own");
            Resources.Register(b, path + "/missing", () => null);

            a.Step();
            Assert.Equal("a's own", Resources.Load<string>(path));
            Assert.Equal(new[] { "a's own" }, Resources.LoadAll<string>(path[..path.IndexOf('/')]).Where(s => s != "shared"));
            b.Step();
            Assert.Equal("shared", Resources.Load<string>(path));
            Assert.Null(Resources.Load<string>(path + "/missing"));

            Assert.True(Resources.Unregister(a, path));
            a.Step();
            Assert.Equal("shared", Resources.Load<string>(path));
        }
        finally
        {
            Resources.Unregister(path);
        }
    }
}
