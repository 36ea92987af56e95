using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Rigs;

/// <summary>
/// Puts its object into a socket of a rig (a gun into a soldier's hand) when it first becomes
/// active, keeping its own local pose as the offset from the socket. This lets a template add a
/// carried item beside a rig it includes, since an including file can only add children to the
/// rig's root; from then on the item follows the bone it sits on.
/// </summary>
public sealed class SocketItem : Component, IValidated
{
    /// <summary>The bone or socket the item rides on.</summary>
    public Transform? Socket;

    protected override void OnStarted()
    {
        if (!Socket.IsAlive())
        {
            Log.Error($"{Owner.Path}: SocketItem has no socket; the item stays where it is");
            return;
        }
        if (Transform.Parent != Socket) Transform.SetParent(Socket, keepWorldPose: false);
    }

    public void Validate(FieldErrors errors)
    {
        if (Socket is null) errors.Add(nameof(Socket), "expected the socket's object, e.g. {\"ref\": \"soldier/Pelvis/Torso/RightUpperArm/RightLowerArm/RightHand/WeaponSocket\"}");
    }
}
