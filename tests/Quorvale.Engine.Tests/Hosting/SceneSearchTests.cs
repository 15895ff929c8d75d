/*
 * Checks that the host's remembered type searches stay correct and cost nothing when repeated. The
 * theory builds a small scene, searches once so there is an answer to remember, applies one named
 * change and compares the next search with Fresh, which walks the scenes itself. The second test
 * measures the bytes allocated by repeated searches over an unchanged scene. Marker is the type
 * found at the start and Other the type absent at the start, so both a found and a null answer are
 * covered.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

/// <summary>Scene searches remember their answer; every change that could alter it must be seen.</summary>
public class SceneSearchTests
{
    private sealed class Marker : Behaviour
    {
    }

    private sealed class Other : Behaviour
    {
    }

    /// <summary>
    /// Each string must match a case label in the theory's switch. An unmatched name would change
    /// nothing and the row would pass without testing anything.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "created", "destroyed", "switched off", "parent switched off", "switched on", "component added",
        "component removed", "reparented under an inactive object", "moved out of an inactive object",
        "sibling order changed", "scene loaded", "moved to the survivors",
    };

    // Each row: a first search is remembered, then one change; the next search must give the
    // answer a fresh search of the scene gives, for the type searched and for an absent one.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_remembered_search_follows_every_change_to_the_scene(string change)
    {
        // The start state has two active Markers under one parent, and one Other that exists only
        // beneath an inactive object. Most rows can therefore move the answer by touching a single
        // object.
        using var host = new HeadlessHost();
        SceneObject holder = host.CreateObject("holder");
        SceneObject off = host.CreateObject("off");
        off.SetActive(false);
        SceneObject first = holder.CreateChild("first");
        Marker firstMarker = first.AddComponent<Marker>();
        SceneObject second = holder.CreateChild("second");
        Marker secondMarker = second.AddComponent<Marker>();
        SceneObject hidden = off.CreateChild("hidden");
        hidden.AddComponent<Other>();
        host.Step();
        // These two searches are part of the setup as well as checks: they give the host an answer
        // to remember, one found and one null, before the change.
        Assert.Same(firstMarker, host.FindObjectOfType<Marker>());
        Assert.Null(host.FindObjectOfType<Other>());

        switch (change)
        {
            case "created":
                host.CreateObject("later").AddComponent<Other>();
                break;
            case "destroyed":
                SceneObject.DestroyImmediate(first);
                break;
            case "switched off":
                first.SetActive(false);
                break;
            case "parent switched off":
                holder.SetActive(false);
                break;
            case "switched on":
                off.SetActive(true);
                break;
            case "component added":
                holder.AddComponent<Other>();
                break;
            case "component removed":
                // Destroy is followed by a frame so that the removal has taken effect before the
                // comparison, whereas the "destroyed" row uses DestroyImmediate and needs none.
                SceneObject.Destroy(firstMarker);
                host.Step();
                break;
            case "reparented under an inactive object":
                first.Transform.SetParent(off.Transform);
                break;
            case "moved out of an inactive object":
                hidden.Transform.SetParent(null);
                break;
            case "sibling order changed":
                // Nothing is added, removed or switched here; only the order changes, which
                // matters because two Markers compete to be the first match.
                second.Transform.SetAsFirstSibling();
                break;
            case "scene loaded":
                host.Scenes.Register("Next", s => s.CreateObject("fresh").AddComponent<Other>());
                host.Scenes.LoadScene("Next");
                host.Step();
                break;
            case "moved to the survivors":
                SceneObject keeper = host.CreateObject("keeper");
                keeper.AddComponent<Other>();
                // Searching again makes the keeper's component the remembered answer before it
                // moves. It must then still be found after the scene it was created in has been
                // replaced.
                host.FindObjectOfType<Other>();
                host.DontDestroyOnLoad(keeper);
                host.Scenes.Register("Empty", _ => { });
                host.Scenes.LoadScene("Empty");
                host.Step();
                break;
        }

        // Assert.Same compares references, so returning the wrong Marker of the two fails just as
        // a stale or missing one does.
        Assert.Same(Fresh<Marker>(host), host.FindObjectOfType<Marker>());
        Assert.Same(Fresh<Other>(host), host.FindObjectOfType<Other>());
        _ = secondMarker;
    }

    // Asking again and again with nothing changed costs no garbage.
    [Fact]
    public void A_repeated_search_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            host.CreateObject("o" + i).CreateChild("c");
        }
        host.CreateObject("target").AddComponent<Marker>();
        host.Step();
        // One call of each kind before measuring keeps first-call costs, such as filling the
        // remembered answers, out of the count.
        host.FindObjectOfType<Marker>();
        host.FindObjectOfType<Other>();
        host.GetSystem<Quorvale.Engine.Rendering.Renderer>();
        // The counter covers only this thread, so allocations on other threads do not disturb the
        // exact zero expected after 1000 rounds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            host.FindObjectOfType<Marker>();
            host.FindObjectOfType<Other>();
            host.GetSystem<Quorvale.Engine.Rendering.Renderer>();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>What a search of the whole scene finds now, the long way.</summary>
    private static T? Fresh<T>(Host host) where T : class =>
        new[] { host.Scenes.ActiveScene, host.Scenes.Survivors }
            .SelectMany(s => s.AllObjects())
            .Select(o => o.GetComponent<T>())
            .FirstOrDefault(c => c != null);
}
