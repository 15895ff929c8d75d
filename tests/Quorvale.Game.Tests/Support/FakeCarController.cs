using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Gameplay;

namespace Quorvale.Game.Tests.Support;

/// <summary>The car controller's global settings, recording what they were set to.</summary>
public sealed class FakeCarSettings : ICarControllerSettings, IHostSystem
{
    public List<MobileControllerType> Controllers { get; } = new();

    public bool UseAutomaticGear { get; set; } = true;

    public bool UseMph { get; set; }

    public void SetMobileController(MobileControllerType type) => Controllers.Add(type);
}

/// <summary>A player car whose assists record every value they were set to.</summary>
public sealed class FakeCar : IPlayerVehicleAssists
{
    public List<(string Assist, bool On)> Sets { get; } = new();

    public bool ABS { get => Last("ABS"); set => Sets.Add(("ABS", value)); }

    public bool ESP { get => Last("ESP"); set => Sets.Add(("ESP", value)); }

    public bool TCS { get => Last("TCS"); set => Sets.Add(("TCS", value)); }

    public bool SteeringHelper { get => Last("SteeringHelper"); set => Sets.Add(("SteeringHelper", value)); }

    private bool Last(string assist) => Sets.LastOrDefault(s => s.Assist == assist).On;
}

/// <summary>The car controller's scene manager with one active car.</summary>
public sealed class FakeCarSceneManager : Component, ICarControllerSceneManager
{
    public FakeCar Car { get; } = new();

    public IPlayerVehicleAssists? ActivePlayerVehicle => Car;
}

public sealed class FakeRacingSound : Component, IRacingSoundManager
{
    public float MusicVolume { get; set; } = -1f;
}
