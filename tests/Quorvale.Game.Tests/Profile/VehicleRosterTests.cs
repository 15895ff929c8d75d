/*
 * Checks when VehicleRoster.Instance loads its asset and when it keeps the result. Each test
 * registers a factory for the roster's path on its own host, then reads Instance: a loaded roster
 * is kept, while a failed load is tried again on the next access.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Profile;

/// <summary>Each test gives its own host a roster entry of its own, so the shared registry is never touched.</summary>
public class VehicleRosterTests
{
    [Fact]
    public void TwoAccessesLoadOnceAndReturnTheSameRoster()
    {
        using var host = new HeadlessHost();
        int loads = 0;
        Resources.Register(host, VehicleRoster.ResourcePath, () =>
        {
            // Counts factory runs, so a second load would show even if it gave an equal roster.
            loads++;
            return new VehicleRoster(new[] { new Template("Compact", _ => { }) });
        });
        VehicleRoster? first = VehicleRoster.Instance;
        VehicleRoster? second = VehicleRoster.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, loads);
        Assert.Equal("Compact", first!.vehicles[0].Name);
    }

    [Fact]
    public void MissingOrMistypedAssetCachesNothingAndALaterAccessSucceeds()
    {
        using var host = new HeadlessHost();
        Resources.Register(host, VehicleRoster.ResourcePath, () => null);
        Assert.Null(VehicleRoster.Instance);
        // Registering the same path again replaces the factory. The failures must come before the
        // good roster, because a loaded one is kept.
        Resources.Register(host, VehicleRoster.ResourcePath, () => "not a roster");
        Assert.Null(VehicleRoster.Instance);
        var roster = new VehicleRoster(Array.Empty<Template>());
        Resources.Register(host, VehicleRoster.ResourcePath, () => roster);
        Assert.Same(roster, VehicleRoster.Instance);
    }
}
