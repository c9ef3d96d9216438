using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Combat;

namespace Ironshift.Game.Dressing;

/// <summary>Keeps this object at a fixed offset above the object tagged "Player" (a pointer carried over its head).</summary>
public class FollowPlayer : Behaviour
{
    public Vector3 Offset = new(0f, 5.5f, 0f);

    private Transform? _player;

    protected override void Update()
    {
        if (_player == null)
        {
            var p = GameObject.FindWithTag(PlayerTag.Name);
            if (p == null) return;
            _player = p.Transform;
        }
        Transform.Position = _player.Position + Offset;
    }
}
