using Quorvale.Engine.Core;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Profile;

/// <summary>The roster is process-wide, so these run one at a time and put the registry back.</summary>
[Collection(RosterCollection.Name)]
public class VehicleRosterTests : IDisposable
{
    public VehicleRosterTests()
    {
        Resources.Unregister(VehicleRoster.ResourcePath);
        VehicleRoster.ResetForTests();
    }

    public void Dispose()
    {
        Resources.Unregister(VehicleRoster.ResourcePath);
        VehicleRoster.ResetForTests();
    }

    [Fact]
    public void TwoAccessesLoadOnceAndReturnTheSameRoster()
    {
        int loads = 0;
        Resources.Register(VehicleRoster.ResourcePath, () =>
        {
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
        Assert.Null(VehicleRoster.Instance);
        Resources.Register(VehicleRoster.ResourcePath, "not a roster");
        Assert.Null(VehicleRoster.Instance);
        var roster = new VehicleRoster(Array.Empty<Template>());
        Resources.Register(VehicleRoster.ResourcePath, roster);
        Assert.Same(roster, VehicleRoster.Instance);
    }
}
