using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scripting;

namespace Ironshift.Engine.UI;

/// <summary>
/// A push button: a press and release over it clicks it, which plays <see cref="ClickSound"/> and runs
/// <see cref="OnClick"/> (scene bindings by operation name first, then code listeners). Scripted
/// <c>click OBJECT</c> lines press it the same way.
/// </summary>
public sealed class Button : Selectable, IClickable
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Played through the interface's audio on every click, when set.</summary>
    public AudioClip? ClickSound;
    public float ClickVolume = 1f;

    /// <summary>Clicks the button if it is interactable and enabled on an active object.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (ClickSound != null && EngineContext.Current is { } ctx) AudioSystem.Of(ctx).PlayOneShot(ClickSound, ClickVolume);
        OnClick.Invoke(this);
    }

    bool IClickable.Interactable => Interactable && IsActiveAndEnabled;

    protected internal override void OnCopied(Component original)
    {
        // The copy's bindings call the copy's own components where the template's pointed inside the template.
        OnClick = ((Button)original).OnClick.CopyFor(original, this);
    }
}
