using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Combat;

/// <summary>
/// What the player needs to fight, drawn over the view while the mission runs: the aim marker where the current
/// weapon will strike (red when it has locked on to an enemy), the machine's armour with a red flash when hit and
/// a cue towards off-screen fire, a hit marker when a shot lands, each nearby enemy's health above it, markers at
/// the screen's edge for enemies out of view, and a kill cue. Everything is made once and reused.
/// </summary>
public class CombatHud : Behaviour
{
    public RectTransform? Root;
    public RectTransform? Sight;
    public Image? SightImage;
    public RectTransform? HitMarker;
    public Image? ArmourFill;
    public Text? ArmourText;
    public Image? HurtFlash;
    public RectTransform? HurtCue;
    public Text? KillCue;
    public List<RectTransform> BarBacks = new();
    public List<Image> BarFills = new();
    public List<Image> EdgeMarkers = new();
    public GameObject? IntroCamera;
    public PlayerCombat? Player;
    public float EnemyBarRange = 140f;

    public static readonly Color SightIdle = new(1f, 1f, 1f, 0.85f), SightLocked = new(1f, 0.3f, 0.25f, 0.95f);

    private readonly TaggedObjects _enemies = new(EnemyBuilder.EnemyTag);
    private float _hitMarkerLeft, _flashLeft, _cueLeft, _killLeft, _refresh;
    private Vector3 _hurtFrom;
    private int _shownHP = int.MinValue;
    private DamageManager2? _health;
    private Action<DamageManager2, Vector3>? _onHurt;
    private Action<DamageManager>? _onHit, _onKill;
    private WeaponLauncher? _weapon;

    /// <summary>For checks: whether the aim marker is on an enemy, the enemies with a bar, those at the edge.</summary>
    public bool Locked { get; private set; }
    public int BarsShown { get; private set; }
    public int EdgeShown { get; private set; }
    public bool HitMarkerShown => _hitMarkerLeft > 0f;
    public bool HurtCueShown => _cueLeft > 0f;
    public bool HurtShown => _flashLeft > 0f;
    public bool KillCueShown => _killLeft > 0f;

    protected override void Awake()
    {
        _onHit = OnTargetHit;
        _onKill = OnTargetKilled;
        DamageManager.AnyHit += _onHit;
        DamageManager.AnyDeath += _onKill;
    }

    protected override void OnDestroy()
    {
        DamageManager.AnyHit -= _onHit;
        DamageManager.AnyDeath -= _onKill;
        if (_health != null && _onHurt != null) _health.Damaged -= _onHurt;
    }

    private void OnTargetHit(DamageManager target)
    {
        if (_health != null && target.LatestHit == _health.GameObject) _hitMarkerLeft = 0.18f;
    }

    private void OnTargetKilled(DamageManager target)
    {
        _killLeft = 1.3f;
        _hitMarkerLeft = 0.3f;
    }

    private void OnHurt(DamageManager2 hp, Vector3 from)
    {
        _flashLeft = 0.35f;
        _cueLeft = 1.2f;
        _hurtFrom = from;
    }

    protected override void LateUpdate()
    {
        if (Root == null) return;
        bool playing = Time.TimeScale > 0f && (IntroCamera == null || !IntroCamera.ActiveSelf) && !FlyingGameDialogs.isGameOver;
        if (Root.GameObject.ActiveSelf != playing) Root.GameObject.SetActive(playing);
        if (!playing) return;
        float dt = Time.UnscaledDeltaTime;
        Bind();
        var cam = Camera.Main;
        var canvas = Root.Canvas;
        int sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
        var size = canvas != null ? canvas.CanvasSize(sw, sh) : new Vector2(sw, sh);
        float toCanvas = size.Y / sh;

        Armour(dt);
        PlaceSight(cam, toCanvas, size);
        Timed(HitMarkerImage, HitMarkerColor, ref _hitMarkerLeft, dt);
        if (HurtFlash != null)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - dt);
            HurtFlash.Color = HurtFlash.Color.WithAlpha(0.45f * _flashLeft / 0.35f);
        }
        PlaceHurtCue(cam, dt);
        Timed(KillCue, KillCueColor, ref _killLeft, dt);
        _refresh -= dt;
        if (_refresh <= 0f)
        {
            _refresh = 0.2f;
            _enemies.Refresh();
        }
        PlaceEnemies(cam, toCanvas, size);
    }

    private void Bind()
    {
        if (_health == null && Player != null && Player.Health != null)
        {
            _health = Player.Health;
            _onHurt = OnHurt;
            _health.Damaged += _onHurt;
        }
        // The current weapon is the mounted launcher whose form is in the scene now.
        if (_weapon == null || !_weapon.IsActiveAndEnabled)
        {
            _weapon = null;
            if (Player != null)
                for (int i = 0; i < Player.Mounted.Count; i++)
                    if (Player.Mounted[i] != null && Player.Mounted[i].IsActiveAndEnabled) { _weapon = Player.Mounted[i]; break; }
        }
    }

    private void Armour(float dt)
    {
        if (_health == null) return;
        int hp = Math.Max(0, _health.HP);
        if (hp == _shownHP) return;
        _shownHP = hp;
        if (ArmourFill != null) ArmourFill.FillAmount = _health.StartHP > 0 ? (float)hp / _health.StartHP : 0f;
        if (ArmourText != null) ArmourText.Value = NumberText.Of(hp);
        if (ArmourFill != null) ArmourFill.Color = hp * 4 < _health.StartHP ? new Color(1f, 0.3f, 0.2f) : new Color(0.3f, 0.9f, 0.45f);
    }

    private void PlaceSight(Camera? cam, float toCanvas, Vector2 size)
    {
        if (Sight == null) return;
        Vector2 at = size * 0.5f;
        Locked = false;
        if (_weapon != null && cam != null)
        {
            var point = _weapon.PredictHit(out _);
            Locked = _weapon.AssistTarget != null;
            var s = cam.WorldToScreenPoint(point);
            if (s.Z > 0f) at = new Vector2(s.X * toCanvas, size.Y - s.Y * toCanvas);
        }
        Sight.AnchoredPosition = at;
        if (SightImage != null) SightImage.Color = Locked ? SightLocked : SightIdle;
        if (HitMarker != null) HitMarker.AnchoredPosition = at;
    }

    private void PlaceHurtCue(Camera? cam, float dt)
    {
        if (HurtCue == null) return;
        _cueLeft = MathF.Max(0f, _cueLeft - dt);
        bool show = _cueLeft > 0f && cam != null;
        if (show)
        {
            // Round the screen's centre, in the direction the fire came from (ahead is up).
            var ct = cam!.Transform;
            var d = _hurtFrom - ct.Position;
            var fwd = ct.Forward;
            var right = ct.Right;
            float x = Vector3.Dot(d, right), z = Vector3.Dot(d, new Vector3(fwd.X, 0f, fwd.Z));
            float len = MathF.Sqrt(x * x + z * z);
            if (len < 1e-3f) show = false;
            else HurtCue.AnchoredPosition = new Vector2(x / len, z / len) * 170f;
        }
        if (HurtCueImage != null) HurtCueImage.Color = show ? HurtCueColor : Hidden;
    }

    private void PlaceEnemies(Camera? cam, float toCanvas, Vector2 size)
    {
        int bars = 0, edges = 0;
        var found = _enemies.Found;
        if (cam != null)
        {
            var camPos = cam.Transform.Position;
            for (int i = 0; i < found.Count; i++)
            {
                var e = found[i];
                if (e == null || !e.ActiveInHierarchy) continue;
                var hp = e.GetComponent<DamageManager>();
                if (hp == null || hp.IsDead) continue;
                var tag = e.GetComponent<EnemyHealthTag>();
                var top = e.Transform.Position + new Vector3(0f, tag != null ? tag.Height : 3f, 0f);
                var s = cam.WorldToScreenPoint(top);
                bool onScreen = s.Z > 0f && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height;
                if (onScreen)
                {
                    var barAt = new Vector2(s.X * toCanvas, size.Y - s.Y * toCanvas);
                    // Not in the top band, where the bar would cover the kill count, altitude or pause button.
                    if (bars < BarBacks.Count && Vector3.Distance(camPos, top) < EnemyBarRange && barAt.Y < size.Y - BarTopBand)
                    {
                        var back = BarBacks[bars];
                        back.AnchoredPosition = barAt;
                        BarFills[bars].FillAmount = hp.StartHP > 0 ? Math.Clamp((float)hp.HP / hp.StartHP, 0f, 1f) : 1f;
                        SetBar(bars, true);
                        bars++;
                    }
                }
                else if (edges < EdgeMarkers.Count) PlaceEdge(EdgeMarkers[edges++], s, toCanvas, size);
            }
        }
        for (int i = bars; i < BarBacks.Count; i++) SetBar(i, false);
        for (int i = edges; i < EdgeMarkers.Count; i++) EdgeMarkers[i].Color = Hidden;
        BarsShown = bars;
        EdgeShown = edges;
    }

    /// <summary>How far in from the canvas edges the edge markers run: clear of the HUD along each edge (kills
    /// panel, form label, altitude and pause at the top; radar, sticks and form buttons at the sides; armour and
    /// the hint bar at the bottom), so a marker never sits on another display.</summary>
    public const float EdgeInsetSide = 250f, EdgeInsetTop = 150f, EdgeInsetBottom = 270f;

    /// <summary>The band along the top of the canvas (kills panel, altitude, pause button) where no enemy bar shows.</summary>
    public const float BarTopBand = 100f;

    /// <summary>On the marker frame, where the line from the centre towards the enemy leaves it.</summary>
    private static void PlaceEdge(Image marker, Vector3 s, float toCanvas, Vector2 size)
    {
        var c = size * 0.5f;
        var p = new Vector2(s.X * toCanvas, size.Y - s.Y * toCanvas) - c;
        if (s.Z <= 0f) p = -p;   // behind the camera: mirrored
        if (p.LengthSquared() < 1e-4f) p = new Vector2(0f, -1f);
        // Canvas y runs upwards: the frame's top is EdgeInsetTop below the top edge.
        float left = MathF.Min(EdgeInsetSide, c.X - 1f), right = MathF.Max(size.X - EdgeInsetSide, c.X + 1f);
        float bottom = MathF.Min(EdgeInsetBottom, c.Y - 1f), top = MathF.Max(size.Y - EdgeInsetTop, c.Y + 1f);
        float hx = p.X >= 0f ? right - c.X : c.X - left;
        float hy = p.Y >= 0f ? top - c.Y : c.Y - bottom;
        float k = MathF.Min(hx / MathF.Max(1e-4f, MathF.Abs(p.X)), hy / MathF.Max(1e-4f, MathF.Abs(p.Y)));
        var at = c + p * k;
        marker.RectTransform!.AnchoredPosition = at;
        bool sideways = MathF.Abs(p.X) * hy > MathF.Abs(p.Y) * hx;
        marker.Sprite = sideways ? (p.X < 0f ? Pictures.ArrowLeft : Pictures.ArrowRight) : (p.Y < 0f ? Pictures.ArrowDown : Pictures.Arrow);
        marker.Color = EdgeColor;
    }

    // Markers come and go by their colour, not by switching their objects on and off: the interface keeps its
    // lists of what it draws unchanged, so the HUD allocates nothing from frame to frame.
    private static readonly Color Hidden = new(0f, 0f, 0f, 0f);
    public static readonly Color BarBackColor = new(0f, 0f, 0f, 0.7f), BarFillColor = new(1f, 0.3f, 0.2f),
        EdgeColor = new(1f, 0.85f, 0.2f, 0.95f), HurtCueColor = new(1f, 0.15f, 0.1f, 0.9f), HitMarkerColor = Color.White,
        KillCueColor = new(1f, 0.8f, 0.2f);

    public Image? HitMarkerImage;
    public Image? HurtCueImage;

    private void SetBar(int i, bool on)
    {
        var back = BarBacks[i].GetComponent<Image>();
        if (back != null) back.Color = on ? BarBackColor : Hidden;
        BarFills[i].Color = on ? BarFillColor : Hidden;
    }

    private static void Timed(Graphic? g, Color shown, ref float left, float dt)
    {
        left = MathF.Max(0f, left - dt);
        if (g != null) g.Color = left > 0f ? shown : Hidden;
    }

    // ---- building ----

    /// <summary>Builds the combat HUD on its own canvas (above the HUD, below the dialogs).</summary>
    public static CombatHud Build(PlayerCombat player, GameObject? introCamera)
    {
        var canvas = UiKit.Canvas("CombatHud", 5);
        var hud = canvas.GameObject.AddComponent<CombatHud>();
        hud.Player = player;
        hud.IntroCamera = introCamera;
        var root = UiKit.Group("CombatInPlay", canvas.Transform);
        hud.Root = root;
        var origin = new Vector2(0f, 0f);

        // Enemy bars and edge markers first, so the aim and cues draw over them.
        for (int i = 0; i < 12; i++)
        {
            var back = UiKit.Image("EnemyBar" + i, root.Transform, origin, new Vector2(64, 9), Vector2.Zero, Hidden);
            var fill = UiKit.Image("Fill", back.Transform, new Vector2(0.5f, 0.5f), new Vector2(60, 5), Vector2.Zero, Hidden);
            fill.FillMethod = ImageFill.Horizontal;
            back.RaycastTarget = fill.RaycastTarget = false;
            back.RectTransform!.Pivot = new Vector2(0.5f, 0f);
            hud.BarBacks.Add(back.RectTransform!);
            hud.BarFills.Add(fill);
        }
        for (int i = 0; i < 10; i++)
        {
            var m = UiKit.Image("EdgeMarker" + i, root.Transform, origin, new Vector2(26, 26), Vector2.Zero, Hidden, Pictures.Arrow);
            m.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            m.RaycastTarget = false;
            hud.EdgeMarkers.Add(m);
        }

        var flash = UiKit.Image("HurtFlash", root.Transform, origin, Vector2.Zero, Vector2.Zero, new Color(0.9f, 0.05f, 0.05f, 0f));
        flash.RectTransform!.Stretch();
        flash.RaycastTarget = false;
        hud.HurtFlash = flash;

        var sight = UiKit.Image("AimMarker", root.Transform, origin, new Vector2(44, 44), new Vector2(640, 360), SightIdle, Pictures.Sight);
        sight.RaycastTarget = false;
        sight.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        hud.Sight = sight.RectTransform;
        hud.SightImage = sight;
        var hit = UiKit.Image("HitMarker", root.Transform, origin, new Vector2(36, 36), new Vector2(640, 360), Hidden, Pictures.Cross);
        hit.RaycastTarget = false;
        hit.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        hud.HitMarker = hit.RectTransform;
        hud.HitMarkerImage = hit;

        var centre = UiKit.Group("Centre", root.Transform);
        centre.AnchorMin = centre.AnchorMax = new Vector2(0.5f, 0.5f);
        centre.SizeDelta = Vector2.Zero;
        var cue = UiKit.Image("HurtCue", centre.Transform, new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero, Hidden, Pictures.Disc);
        cue.RaycastTarget = false;
        hud.HurtCue = cue.RectTransform;
        hud.HurtCueImage = cue;

        var kill = UiKit.Label("KillCue", root.Transform, new Vector2(0.5f, 1f), new Vector2(400, 50), new Vector2(0, -220), "TARGET DESTROYED", 30, color: Hidden);
        hud.KillCue = kill;

        // The armour, top left under the kill counter, where no on-screen control or hint ever lies over it.
        var panel = UiKit.Image("ArmourPanel", root.Transform, new Vector2(0f, 1f), new Vector2(300, 44), new Vector2(20, -92), UiKit.PanelColor);
        UiKit.Label("ArmourLabel", panel.Transform, new Vector2(0f, 0.5f), new Vector2(84, 30), new Vector2(14, 0), "ARMOUR", 16, TextAnchor.MiddleLeft, UiKit.Accent);
        // The bar and its figure side by side inside the panel.
        var barBack = UiKit.Image("ArmourBack", panel.Transform, new Vector2(0f, 0.5f), new Vector2(136, 16), new Vector2(96, 0), new Color(0f, 0f, 0f, 0.6f));
        var fillBar = UiKit.Image("ArmourFill", barBack.Transform, new Vector2(0.5f, 0.5f), new Vector2(132, 12), Vector2.Zero, new Color(0.3f, 0.9f, 0.45f));
        fillBar.FillMethod = ImageFill.Horizontal;
        hud.ArmourFill = fillBar;
        hud.ArmourText = UiKit.Label("ArmourValue", panel.Transform, new Vector2(1f, 0.5f), new Vector2(60, 30), new Vector2(-10, 0), "", 20, TextAnchor.MiddleRight);

        root.GameObject.SetActive(false);
        return hud;
    }
}
