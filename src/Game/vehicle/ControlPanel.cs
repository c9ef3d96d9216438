using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform.Controls;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Turns the flying joysticks and the keyboard into a list of flight commands every physics step and announces
/// it through <see cref="KeyPressed"/>. Joystick commands come first, the keys' after them, so a key wins over the
/// stick on the same axis. The list handed out is a buffer reused on every step: read it during the call.
/// </summary>
[FixedName]
public class ControlPanel : Behaviour
{
    public AudioSource? MusicSound;
    public KeyCode SpeedUp = KeyCode.Space;
    public KeyCode SpeedDown = KeyCode.C;
    public KeyCode Forward = KeyCode.W;
    public KeyCode Back = KeyCode.S;
    public KeyCode Left = KeyCode.A;
    public KeyCode Right = KeyCode.D;
    public KeyCode TurnLeft = KeyCode.Q;
    public KeyCode TurnRight = KeyCode.E;
    public KeyCode MusicOffOn = KeyCode.M;

    private KeyCode[] keyCodes = Array.Empty<KeyCode>();

    /// <summary>Raised once per physics step with the commands of that step.</summary>
    public event Action<PressedKeyCode[]>? KeyPressed;

    // Lists of every possible length (three joystick commands and eight keys at most), so raising the event
    // allocates nothing.
    private readonly PressedKeyCode[][] _byLength = MakeBuffers(12);
    private readonly PressedKeyCode[] _keys = new PressedKeyCode[8];
    private readonly PressedKeyCode[] _list = new PressedKeyCode[11];

    protected override void Awake() => BuildKeyList();

    /// <summary>The eight command keys in command order, from the key fields as they are now.</summary>
    public void BuildKeyList() =>
        keyCodes = new[] { SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight };

    protected override void FixedUpdate()
    {
        var commands = Commands();
        if (KeyPressed != null) KeyPressed(commands);
        if (MusicSound != null && Keyboard.GetKey(MusicOffOn) && MusicSound.Volume != 1f)
        {
            MusicSound.Volume = 1f;
            MusicSound.Play();
        }
    }

    /// <summary>This step's commands: the first joystick's, then the second's, then the held keys'.</summary>
    public PressedKeyCode[] Commands()
    {
        int keys = 0;
        for (int k = 0; k < keyCodes.Length; k++)
            if (Keyboard.GetKey(keyCodes[k])) _keys[keys++] = (PressedKeyCode)k;

        int n = 0;
        float h = OnScreenInput.GetAxis(GameBindings.Horizontal);
        float v = OnScreenInput.GetAxis(GameBindings.Vertical);
        // The sideways test widens the value to double; the forward test stays in single precision.
        if ((double)h > 0.6) _list[n++] = PressedKeyCode.RightPressed;
        else if ((double)h < -0.6) _list[n++] = PressedKeyCode.LeftPressed;
        if (v > 0.5f) _list[n++] = PressedKeyCode.ForwardPressed;
        else if (v < -0.5f) _list[n++] = PressedKeyCode.BackPressed;

        OnScreenInput.GetAxis(GameBindings.H1);
        float w = OnScreenInput.GetAxis(GameBindings.V1);
        if ((double)w > 0.2) _list[n++] = PressedKeyCode.SpeedUpPressed;
        else if ((double)w < -0.2) _list[n++] = PressedKeyCode.SpeedDownPressed;

        for (int i = 0; i < keys; i++) _list[n++] = _keys[i];
        var result = _byLength[n];
        Array.Copy(_list, result, n);
        return result;
    }

    /// <summary>Classifies the first joystick alone; the result is dropped.</summary>
    private void TakeJoyStickInput()
    {
        float h = OnScreenInput.GetAxis(GameBindings.Horizontal);
        float v = OnScreenInput.GetAxis(GameBindings.Vertical);
        var dropped = new List<PressedKeyCode>(2);
        if ((double)h > 0.6) dropped.Add(PressedKeyCode.RightPressed);
        else if ((double)h < -0.6) dropped.Add(PressedKeyCode.LeftPressed);
        if (v > 0.5f) dropped.Add(PressedKeyCode.ForwardPressed);
        else if (v < -0.5f) dropped.Add(PressedKeyCode.BackPressed);
    }

    private static PressedKeyCode[][] MakeBuffers(int count)
    {
        var buffers = new PressedKeyCode[count][];
        for (int i = 0; i < count; i++) buffers[i] = new PressedKeyCode[i];
        return buffers;
    }
}
