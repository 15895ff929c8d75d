using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Builds checked placement entries under a root: first one posed child per object,
/// named after its id, so every reference can be resolved whatever the file's order;
/// then each kind's builder. A builder that throws loses its own object (with an error
/// naming the file and the id), never the rest of the placement.
/// </summary>
internal static class PlacementAssembler
{
    public static PlacementRoot Build(SceneObject root, IReadOnlyList<PlacementEntry> entries, string file)
    {
        PlacementRoot index = root.AddComponent<PlacementRoot>();
        index.SetFile(file);
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var placed = new List<(PlacementEntry Entry, SceneObject Object, PlacedObject Data)>(entries.Count);
        foreach (PlacementEntry entry in entries)
        {
            SceneObject obj = root.CreateChild(entry.Id);
            entry.Pose.ApplyTo(obj.Transform);
            PlacedObject data = obj.AddComponent<PlacedObject>();
            data.Fill(entry, file);
            objects[entry.Id] = obj;
            placed.Add((entry, obj, data));
            index.Add(data);
        }

        var shared = new PlacementBuild.Shared();
        foreach ((PlacementEntry entry, SceneObject obj, PlacedObject data) in placed)
        {
            data.Resolve(entry, objects);
            try
            {
                entry.Kind.Build(new PlacementBuild(obj, data, shared));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The checks passed, so this is a fault in the builder; losing the one
                // object keeps the city standing while the log says what broke.
                Log.Error($"Placement file '{file}', object '{entry.Id}': the '{entry.Kind.Name}' builder failed ({ex.Message}); the object is left out.");
                index.Remove(data);
                SceneObject.DestroyImmediate(obj);
                continue;
            }
            if (!entry.Active)
            {
                obj.SetActive(false);
            }
        }
        return index;
    }
}
