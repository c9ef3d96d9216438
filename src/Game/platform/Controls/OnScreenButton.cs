using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Platform.Controls;

/// <summary>
/// Puts the hold button on the same object under an input name while it is shown, so <see cref="OnScreenInput"/>
/// reads it beside the keys and pad buttons bound to that name. It also shows when the name is held by any
/// device (a key, the pad or the button itself): the button sinks a little, so the panel tells the truth about
/// what the machine is being told.
/// </summary>
public class OnScreenButton : Behaviour
{
    /// <summary>The input name it answers to ("Jump", "kick", ...).</summary>
    public string InputName
    {
        get => _inputName;
        set
        {
            bool was = _registered;
            if (was) Unregister();
            _inputName = value ?? "";
            if (was || IsActiveAndEnabled) Register();
        }
    }

    private string _inputName = "";

    /// <summary>The graphic that darkens while the name is held.</summary>
    public Graphic? Face;

    public static readonly Color HeldTint = new(0.62f, 0.62f, 0.62f);
    public const float HeldScale = 0.9f;

    private MyButton? _button;
    private bool _registered;
    private bool _shownHeld;
    private Color _faceColor;

    internal bool Held => _button != null && _button.GetButton();
    internal bool Down => _button != null && _button.GetButtonDown();
    internal bool Up => _button != null && _button.GetButtonUp();

    public MyButton? Button => _button = _button.OrNull() ?? GetComponent<MyButton>();

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        // A button hidden while a finger is on it lets go: nothing stays held behind a hidden control.
        if (_button != null && _button.GetButton()) _button.OnPointerUp(null);
        Unregister();
        ShowHeld(false);
    }

    private void Register()
    {
        _button = _button.OrNull() ?? GetComponent<MyButton>();
        if (_button == null || _inputName.Length == 0 || _registered) return;
        OnScreenControls.Current.Add(this);
        _registered = true;
    }

    private void Unregister()
    {
        if (_registered) OnScreenControls.Current.Remove(this);
        _registered = false;
    }

    protected override void LateUpdate() => ShowHeld(InputName.Length > 0 && OnScreenInput.GetButton(InputName));

    private void ShowHeld(bool held)
    {
        if (held == _shownHeld) return;
        _shownHeld = held;
        if (Face != null)
        {
            if (held) { _faceColor = Face.Color; Face.Color = Face.Color * HeldTint; }
            else Face.Color = _faceColor;
        }
        Transform.LocalScale = held ? new Vector3(HeldScale, HeldScale, 1f) : Vector3.One;
    }
}
