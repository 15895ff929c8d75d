using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// The wheel designs of the roster, the car controller's changeable-wheels list: each a
/// rim model in unit space (the car scales it to its own wheels), in the order the wheel
/// screen counts them.
/// </summary>
public static class RosterWheels
{
    private static readonly Lazy<ChangableWheels> List = new(Build);

    /// <summary>Grey until a car puts its own rim paint on it.</summary>
    private static readonly Lazy<Material> Plain = new(() => Material.CreateLit(new Colour(0.75f, 0.76f, 0.78f), 0.85f, 0.9f, "Rim"));

    public static ChangableWheels Designs => List.Value;

    public static int Count => Designs.Wheels.Count;

    private static ChangableWheels Build()
    {
        // Columns: name, spokes, spoke width, twin spokes, radius against the car's own wheel.
        (string Name, int Spokes, float Width, bool Twin, float Radius)[] designs =
        {
            ("Five Spoke", 5, 0.2f, false, 1f),
            ("Ten Spoke", 10, 0.09f, false, 1f),
            ("Three Star", 3, 0.34f, false, 1f),
            ("Twin Six", 6, 0.07f, true, 1f),
            ("Mesh", 14, 0.05f, false, 1.02f),
            ("Deep Dish", 8, 0.12f, false, 1.04f),
        };
        return new ChangableWheels(designs.Select(d =>
        {
            Mesh mesh = WheelGeometry.Rim(d.Spokes, d.Width, d.Twin, d.Name);
            var model = new Template(d.Name, root =>
            {
                root.AddComponent<MeshFilter>().SharedMesh = mesh;
                root.AddComponent<MeshRenderer>().SharedMaterial = Plain.Value;
            });
            return new ChangableWheel(d.Name, model, d.Radius);
        }));
    }
}
