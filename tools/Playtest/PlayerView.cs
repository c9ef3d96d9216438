using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Combat;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Playtest;

public enum EnemyKind { Gunship, Hunter, Robot, Bike, Other }

/// <summary>One enemy as the radar and the markers show it: where it is and what it looks like.</summary>
public readonly record struct SeenEnemy(GameObject Object, EnemyKind Kind, Vector3 Position)
{
    public bool Flies => Kind is EnemyKind.Gunship or EnemyKind.Hunter;
}

/// <summary>
/// What a player sees of the running mission, read fresh each frame and nothing more: the enemies the radar
/// shows (each one's bearing and distance; its look tells its kind), the view (the camera), the machine and the
/// form it is in, the HUD's armour figure, hurt flash and kill counter, and which dialog or ad is up with which
/// buttons on it.
/// </summary>
public sealed class PlayerView
{
    private readonly List<GameObject> _tagged = new(64);
    // Found once: the mission's machine keys, combat HUD and ad layer stay for the whole scene.
    private MachineKeys? _keys;
    private CombatHud? _hud;
    private HouseAdsLayer? _ads;

    public List<SeenEnemy> Enemies { get; } = new(64);
    public Vector3 Eye { get; private set; }
    public Vector3 Look { get; private set; } = Vector3.UnitZ;
    public Vector3 Machine { get; private set; }
    public Vector3 MachineForward { get; private set; } = Vector3.UnitZ;
    public MachineState Form { get; private set; }
    public bool HasView { get; private set; }
    /// <summary>The armour figure the HUD shows, and the highest it has shown (full armour).</summary>
    public int Armour { get; private set; } = -1;
    public int ArmourFull { get; private set; }
    public float ArmourShare => ArmourFull > 0 && Armour >= 0 ? (float)Armour / ArmourFull : 1f;
    public bool HurtFlash { get; private set; }
    public int Kills { get; private set; }
    public int Goal { get; private set; }

    public bool PlayOffered { get; private set; }
    public bool InIntro { get; private set; }
    public bool Won { get; private set; }
    public bool Lost { get; private set; }
    public bool AdCloseOffered { get; private set; }
    public bool AdShown { get; private set; }
    public bool CommercialShown { get; private set; }
    public bool RateShown { get; private set; }
    public bool Frozen { get; private set; }

    public void Read()
    {
        Enemies.Clear();
        _tagged.Clear();
        GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag, _tagged);
        for (int i = 0; i < _tagged.Count; i++)
        {
            var e = _tagged[i];
            if (e == null || !e.ActiveInHierarchy) continue;
            Enemies.Add(new SeenEnemy(e, KindOf(e.Name), e.Transform.Position));
        }
        var cam = Camera.Main ?? LastDrawnCamera();
        HasView = cam != null;
        if (cam != null)
        {
            Eye = cam.Transform.Position;
            Look = cam.Transform.Forward;
        }
        var player = GameObject.FindWithTag(PlayerCombat.PlayerTag);
        if (player != null)
        {
            Machine = player.Transform.Position;
            MachineForward = player.Transform.Forward;
        }
        var keys = _keys ??= EngineObject.FindObjectOfType<MachineKeys>();
        Form = keys != null ? keys.State : MachineState.Robot;

        var hud = _hud ??= EngineObject.FindObjectOfType<CombatHud>();
        if (hud?.ArmourText != null && int.TryParse(hud.ArmourText.Value, out int armour))
        {
            Armour = armour;
            if (armour > ArmourFull) ArmourFull = armour;
        }
        HurtFlash = hud != null && hud.HurtShown;

        var dialogs = FlyingGameDialogs.instance;
        Kills = Goal = 0;
        if (dialogs?.enemy != null) ReadCounter(dialogs.enemy.Value);
        Won = dialogs?.successPanel is { ActiveInHierarchy: true };
        Lost = dialogs?.failedPanel is { ActiveInHierarchy: true };
        PlayOffered = GameObject.Find("PlayButton") != null;
        InIntro = GameObject.Find("IntroCamera") != null;
        var ads = _ads ??= EngineObject.FindObjectOfType<HouseAdsLayer>(true);
        AdCloseOffered = ads != null && ads.CloseOffered;
        AdShown = ads?.FullView != null;
        CommercialShown = GameObject.Find("CommercialPanel") != null && GameObject.Find("CloseButton") != null;
        RateShown = GameObject.Find("RatePanel") != null && GameObject.Find("LaterButton") != null;
        Frozen = Time.TimeScale <= 0f;
    }

    /// <summary>Without a main camera the screen shows what the deepest enabled camera draws.</summary>
    private static Camera? LastDrawnCamera()
    {
        var world = EngineContext.Current?.TryGetService<RenderWorld>();
        if (world == null) return null;
        Camera? best = null;
        foreach (var c in world.Cameras)
            if (c.IsActiveAndEnabled && (best == null || c.Depth >= best.Depth)) best = c;
        return best;
    }

    private void ReadCounter(string text)
    {
        int slash = text.IndexOf('/');
        if (slash <= 0) return;
        if (int.TryParse(text.AsSpan(0, slash), out int k)) Kills = k;
        if (int.TryParse(text.AsSpan(slash + 1), out int g)) Goal = g;
    }

    public static EnemyKind KindOf(string name) =>
        name.StartsWith("EnemyGunship", StringComparison.Ordinal) ? EnemyKind.Gunship
        : name.StartsWith("EnemyHunter", StringComparison.Ordinal) ? EnemyKind.Hunter
        : name.StartsWith("EnemyRobot", StringComparison.Ordinal) ? EnemyKind.Robot
        : name.StartsWith("EnemyBike", StringComparison.Ordinal) ? EnemyKind.Bike
        : EnemyKind.Other;
}
