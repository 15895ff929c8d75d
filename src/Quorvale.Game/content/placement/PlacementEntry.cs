namespace Quorvale.Game.Content.Placement;

/// <summary>A placed object that passed every check: ready to build.</summary>
internal sealed record PlacementEntry(string Id, PlacementKind Kind, PlacementPose Pose, bool Active, IReadOnlyDictionary<string, object> Values)
{
    /// <summary>The ids this object's references name, with the field naming each.</summary>
    public IEnumerable<(PlacementField Field, string Id)> References()
    {
        foreach (PlacementField field in Kind.Fields)
        {
            if (!Values.TryGetValue(field.Name, out object? value))
            {
                continue;
            }
            if (field.Type == PlacementFieldType.Reference)
            {
                yield return (field, (string)value);
            }
            else if (field.Type == PlacementFieldType.ReferenceList)
            {
                foreach (string id in (IReadOnlyList<string>)value)
                {
                    yield return (field, id);
                }
            }
        }
    }
}
