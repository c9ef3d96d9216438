using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Flow;

/// <summary>
/// The HUD radar: the player in the centre, heading up, and every object tagged as an enemy as a yellow icon
/// at its bearing and distance; enemies beyond the range sit on the rim. The icons are made once and reused.
/// </summary>
public class RadarDisplay : Behaviour
{
    public const string DefaultEnemyTag = "Enemy";

    /// <summary>The icons, one per enemy shown; more enemies than icons are not shown.</summary>
    public List<RectTransform> Icons = new();

    /// <summary>Metres from the centre to the rim.</summary>
    public float Range = 150f;

    /// <summary>Canvas units from the centre to the rim.</summary>
    public float Radius = 80f;

    /// <summary>Seconds of real time between looks for enemies (positions follow every frame).</summary>
    public float RefreshSeconds = 0.25f;

    public string EnemyTag = DefaultEnemyTag;
    public string PlayerTag = "Player";

    private TaggedObjects? _enemies;
    private Transform? _player;
    private float _untilRefresh;

    public int ShownCount { get; private set; }

    protected override void Update()
    {
        _enemies ??= new TaggedObjects(EnemyTag);
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f)
        {
            _untilRefresh = RefreshSeconds;
            _enemies.Refresh();
            if (_player == null)
            {
                var p = GameObject.FindWithTag(PlayerTag);
                _player = p != null ? p.Transform : null;
            }
        }
        Place();
    }

    private void Place()
    {
        int shown = 0;
        if (_player != null && _enemies != null)
        {
            var origin = _player.Position;
            var fwd = _player.Forward;
            float heading = MathF.Atan2(fwd.X, fwd.Z);
            float cos = MathF.Cos(heading), sin = MathF.Sin(heading);
            var found = _enemies.Found;
            for (int i = 0; i < found.Count && shown < Icons.Count; i++)
            {
                var e = found[i];
                if (e == null || !e.ActiveInHierarchy) continue;
                var d = e.Transform.Position - origin;
                // Into the player's frame: its forward is up on the radar, its right is right.
                float right = d.X * cos - d.Z * sin;
                float ahead = d.X * sin + d.Z * cos;
                var at = new Vector2(right, ahead) * (Radius / Range);
                float len = at.Length();
                if (len > Radius) at *= Radius / len;
                var icon = Icons[shown++];
                icon.AnchoredPosition = at;
                if (!icon.GameObject.ActiveSelf) icon.GameObject.SetActive(true);
            }
        }
        for (int i = shown; i < Icons.Count; i++)
            if (Icons[i].GameObject.ActiveSelf) Icons[i].GameObject.SetActive(false);
        ShownCount = shown;
    }
}
