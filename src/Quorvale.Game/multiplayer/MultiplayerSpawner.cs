/*
 * On waking, reads the chosen car index, subscribes to the disconnect event, applies the stored
 * control type and spawns at once. Spawn and ResetVehicle both take their place from SpawnPoint,
 * which maps the local actor number onto spawnPoints. Spawn leaves the new car in newVehicle, and
 * ResetVehicle moves that car without creating another, doing nothing while the field is null. A
 * dropped connection is handed to MultiplayerGameManager.GameHome, which loads the menu after its
 * wait.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Profile;
using Quorvale.Net;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// Puts the local player's car into the shared scene through the network (every player sees
/// it), puts it back on its spawn point on request, and sends the player home when the
/// connection drops.
/// </summary>
public sealed class MultiplayerSpawner : Behaviour
{
    public const float SpawnLift = 1f;

    public int selectedCarIndex;
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public CarController? newVehicle;

    private NetworkService? _network;

    protected override void OnWake()
    {
        selectedCarIndex = PrefManager.PlayerSelectedCar;
        // Must be found before Spawn runs, which needs it for the actor number and to create the
        // car.
        _network = NetworkService.Find(Host);
        if (_network != null)
        {
            _network.Disconnected += OnDisconnected;
        }
        ApplyStoredController();
        Spawn();
    }

    protected override void OnDestroyed()
    {
        if (_network != null)
        {
            // Pairs with the subscription in OnWake; without it the event would still call this
            // object after its destruction.
            _network.Disconnected -= OnDisconnected;
        }
    }

    private Transform? SpawnPoint()
    {
        // Slots count from 1 and 0 means there are no spawn points. With 4 points, actor 6 gets
        // slot 2 and so spawnPoints[1]; without a network the actor number is taken as 1.
        int slot = SpawnPose.Slot(_network?.LocalActorNumber ?? 1, spawnPoints.Length);
        return slot == 0 ? null : spawnPoints[slot - 1];
    }

    public void Spawn()
    {
        Transform? point = SpawnPoint();
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        CarControllerManager? cars = CarControllerManager.Find(Host);
        CarController? current = cars?.ActivePlayerVehicle;
        // The pose is read before the old car is destroyed below, so a replacement appears where
        // that car stood.
        if (current != null)
        {
            position = current.Transform.Position;
            rotation = current.Transform.Rotation;
        }
        // With no current car the position is still zero, so the spawn point is used; a car within
        // about 0.00001 of the world origin is sent there too.
        if (position.LengthSquared() < SpawnPose.OriginToleranceSquared && point != null)
        {
            position = point.Position;
            rotation = point.Rotation;
        }
        if (current != null)
        {
            if (_network != null)
            {
                _network.Destroy(current.Object);
            }
            else
            {
                SceneObject.Destroy(current.Object);
            }
        }
        if (VehicleRoster.Instance is not { } roster || selectedCarIndex < 0 || selectedCarIndex >= roster.vehicles.Length || _network == null)
        {
            Log.Warning("Multiplayer: no car to spawn (no roster, no such car or no network)");
            return;
        }
        string path = VehicleRoster.NetworkFolder + "/" + roster.vehicles[selectedCarIndex].Name;
        // Levelling keeps only the heading, so a car that lay on its roof comes back upright,
        // lifted by SpawnLift.
        SceneObject? made = _network.Instantiate(path, position + (Vector3.UnitY * SpawnLift), SpawnPose.Levelled(rotation), 0, Array.Empty<string>());
        newVehicle = made?.GetComponent<CarController>();
        if (newVehicle == null)
        {
            return;
        }
        CarControllerManager manager = CarControllerManager.For(Host);
        manager.RegisterPlayerVehicle(newVehicle, canControl: true);
        newVehicle.CanControl = true;
        manager.ActivePlayerCamera?.SetTarget(newVehicle);
    }

    public void ResetVehicle()
    {
        if (newVehicle == null || newVehicle.IsDestroyed || SpawnPoint() is not { } point)
        {
            return;
        }
        newVehicle.Transform.Position = point.Position;
        newVehicle.Transform.Rotation = point.Rotation;
        if (newVehicle.Body is { } body)
        {
            // The body gets the same pose as the transform, and its velocity is cleared so the car
            // does not carry its old motion away from the spawn point.
            body.Position = point.Position;
            body.Rotation = point.Rotation;
            body.Velocity = Vector3.Zero;
        }
    }

    public void SetMobileController(int index) => MultiplayerGameManager.ApplyController(Host, index);

    /// <summary>The player's stored choice from the settings panel is the control the scene starts with.</summary>
    private void ApplyStoredController()
    {
        if (ControllerTypes.FromStored(PrefManager.SettingCarControll) is { } type)
        {
            CarControllerSettings.For(Host).SetMobileController(type);
        }
    }

    private void OnDisconnected(DisconnectCause cause) => MultiplayerGameManager.Instance?.GameHome();
}
