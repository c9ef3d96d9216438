using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Shows the frame-time readout (<see cref="fpsDisplay"/>) exactly while the frame profile is on screen
/// (F3), across scene loads.</summary>
public sealed class FrameTimeReadout : Behaviour
{
    public const string ObjectName = "FrameTimeReadout";

    public fpsDisplay? Readout;

    /// <summary>Makes the readout for this run (once), hidden; call before the first scene loads.</summary>
    public static FrameTimeReadout Install()
    {
        var existing = FindObjectOfType<FrameTimeReadout>(includeInactive: true);
        if (existing != null) return existing;
        var go = new GameObject(ObjectName);
        var readout = go.AddComponent<fpsDisplay>();
        readout.Enabled = false;
        var follow = go.AddComponent<FrameTimeReadout>();
        follow.Readout = readout;
        DontDestroyOnLoad(go);
        return follow;
    }

    protected override void LateUpdate()
    {
        if (Readout == null) return;
        var profile = FindProfile();
        bool shown = profile != null && profile.IsShown;
        if (Readout.Enabled != shown) Readout.Enabled = shown;
    }

    private FrameProfileOverlay? _profile;
    private int _lookAgainAt;

    // The profile overlay is installed beside this one; when it is missing, look again once a second, not every frame.
    private FrameProfileOverlay? FindProfile()
    {
        if (_profile == null && Time.FrameCount >= _lookAgainAt)
        {
            _profile = FindObjectOfType<FrameProfileOverlay>(includeInactive: true);
            _lookAgainAt = Time.FrameCount + 60;
        }
        return _profile;
    }
}
