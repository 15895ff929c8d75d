/*
 * Keeps a text label over a car by placing it afresh each late frame, after the car has moved. The
 * label sits on a scene object of its own, made on waking, so this behaviour has to move it and
 * destroy it itself. The nickname is held here as well as in the label.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Platform.Networking;

/// <summary>Another player's nickname floating above their car, facing the camera, upright whatever the car does.</summary>
public sealed class RemoteNameplate : Behaviour
{
    public const float Height = 2.4f;

    private TextLabel? _label;
    private string _nickname = "";

    /// <summary>
    /// May be set before waking: the field keeps the name until OnWake copies it to the new label.
    /// </summary>
    public string Nickname
    {
        get => _nickname;
        set
        {
            _nickname = value;
            if (_label != null)
            {
                _label.Text = value;
            }
        }
    }

    /// <summary>The label, made when the nameplate wakes.</summary>
    public TextLabel? Label => _label;

    protected override void OnWake()
    {
        SceneObject plate = Host.CreateObject("Nameplate");
        _label = plate.AddComponent<TextLabel>();
        _label.Text = _nickname;
        _label.Size = 0.9f;
        _label.FaceCamera = true;
        _label.Colour = new Colour(1f, 0.95f, 0.7f);
        Follow();
    }

    protected override void OnLateFrame() => Follow();

    protected override void OnDestroyed() => SceneObject.Destroy(_label?.Object);

    private void Follow()
    {
        if (_label != null)
        {
            // The offset is along the world's Y axis, not the car's: a car at height 1 has its
            // plate at 3.4, even on its roof.
            _label.Transform.Position = Transform.Position + new Vector3(0f, Height, 0f);
        }
    }
}
