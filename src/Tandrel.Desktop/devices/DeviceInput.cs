using Microsoft.Xna.Framework.Input;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;
using MgKeys = Microsoft.Xna.Framework.Input.Keys;
using RtVector2 = Tandrel.Runtime.Maths.Vector2;

namespace Tandrel.Desktop.Devices;

/// <summary>
/// Puts the mouse, keyboard and gamepad onto the runtime's input each frame: the left button is finger 0 and
/// the primary button; keys and sticks drag finger 0 at a steady speed so the relative-drag steering works
/// the same for every device; confirm keys and pad A are the primary button, X and pad B the secondary one.
/// </summary>
public sealed class DeviceInput
{
    /// <summary>Speed of the keyboard and pad drag, in screen heights per second.</summary>
    private const float DragSpeedScreensPerSecond = 0.6f;
    private const float StickDeadZone = 0.2f;
    private const int PointerFinger = 0;

    private static readonly (MgKeys key, KeyCode code)[] KeyMap = BuildKeyMap();

    private readonly SdlPointer sdl = new();
    private bool virtualFingerDown;
    private RtVector2 virtualFinger;
    private bool mouseFingerDown;
    private int lastWheel;
    private const float WheelNotch = 120f;

    public bool sdlPointer => sdl.available;

    private readonly HashSet<MgKeys> tapped = new();

    /// <summary>
    /// A key that went down since the last frame, from the window's key events: a press and release between
    /// two frames never shows in the polled keyboard state, but still counts as a press.
    /// </summary>
    public void KeyWentDown(MgKeys key, bool altHeld)
    {
        if (!(altHeld && key == MgKeys.Enter)) tapped.Add(key);
    }

    /// <summary>Enter with Alt is the full-screen switch, not a confirm.</summary>
    private static bool IsDown(KeyboardState kb, MgKeys key) =>
        kb.IsKeyDown(key) && !(key == MgKeys.Enter && (kb.IsKeyDown(MgKeys.LeftAlt) || kb.IsKeyDown(MgKeys.RightAlt)));

    /// <summary>A tap since the last frame counts as a press even when the key is already up again.</summary>
    private static void Apply(KeyCode code, bool held, bool tappedSinceLastFrame, InputState input)
    {
        if (tappedSinceLastFrame) input.SetKey(code, true);
        input.SetKey(code, held);
    }

    /// <summary>Keys the game does not see until they have been let go.</summary>
    private readonly HashSet<MgKeys> ignoredUntilUp = new();

    /// <summary>
    /// Drops the presses heard while the devices were not read (a replay played), so none reaches the game late;
    /// <paramref name="holdUntilLetGo"/>, if held now, stays unseen until it is let go.
    /// </summary>
    public void ForgetPresses(MgKeys holdUntilLetGo)
    {
        tapped.Clear();
        SdlPointer.TakePresses(out _, out _);
        ignoredUntilUp.Add(holdUntilLetGo);
    }

    /// <summary>The keyboard as polled, less the keys still held that the game is not to see.</summary>
    private KeyboardState Polled()
    {
        KeyboardState kb = Keyboard.GetState();
        if (ignoredUntilUp.Count == 0) return kb;
        ignoredUntilUp.RemoveWhere(k => !kb.IsKeyDown(k));
        return ignoredUntilUp.Count == 0 ? kb : new KeyboardState(Array.FindAll(kb.GetPressedKeys(), k => !ignoredUntilUp.Contains(k)));
    }

    public void Update(InputState input, int screenWidth, int screenHeight, bool focused)
    {
        if (!focused)
        {
            input.ReleaseAll();
            tapped.Clear();
            SdlPointer.TakePresses(out _, out _);
            virtualFingerDown = mouseFingerDown = false;
            return;
        }
        KeyboardState kb = Polled();
        GamePadState pad = GamePad.GetState(0);
        foreach ((MgKeys key, KeyCode code) in KeyMap) Apply(code, IsDown(kb, key), tapped.Contains(key), input);

        bool left, right;
        RtVector2 pointer;
        if (sdl.available)
        {
            uint mask = sdl.Read(out int x, out int y);
            left = (mask & SdlPointer.LeftMask) != 0;
            right = (mask & SdlPointer.RightMask) != 0;
            pointer = new RtVector2(x, screenHeight - y);
        }
        else
        {
            MouseState m = Mouse.GetState();
            left = m.LeftButton == ButtonState.Pressed;
            right = m.RightButton == ButtonState.Pressed;
            pointer = new RtVector2(m.X, screenHeight - m.Y);
        }
        input.SetPointer(pointer);
        SdlPointer.TakePresses(out bool leftTapped, out bool rightTapped);
        // Only the real pointer clicks widgets; the keys reach them through focus.
        if (leftTapped) input.SetPointerPressed(true);
        input.SetPointerPressed(left);
        int wheel = Mouse.GetState().ScrollWheelValue;
        if (wheel != lastWheel) input.Scroll((wheel - lastWheel) / WheelNotch);
        lastWheel = wheel;

        bool padOn = pad.IsConnected;
        bool padA = padOn && pad.Buttons.A == ButtonState.Pressed, padB = padOn && pad.Buttons.B == ButtonState.Pressed;
        bool padStart = padOn && pad.Buttons.Start == ButtonState.Pressed;
        ApplyButton(input, 0, left || Held(kb, ConfirmKeys) || padA, leftTapped || Tapped(ConfirmKeys));
        ApplyButton(input, 1, right || Held(kb, SecondaryKeys) || padB, rightTapped || Tapped(SecondaryKeys));
        // The pause control is Escape; P and the pad's Start press it too.
        Apply(KeyCode.Escape, Held(kb, PauseKeys) || padStart, Tapped(PauseKeys), input);
        if (padOn) PadNavigation(input, pad);
        tapped.Clear();
        MoveFinger(input, pointer, left, MoveDirection(kb, pad, padOn), screenWidth, screenHeight);
    }

    private static readonly MgKeys[] ConfirmKeys = { MgKeys.Space, MgKeys.Z, MgKeys.Enter };
    private static readonly MgKeys[] SecondaryKeys = { MgKeys.X };
    private static readonly MgKeys[] PauseKeys = { MgKeys.Escape, MgKeys.P };

    private static void ApplyButton(InputState input, int button, bool held, bool tappedSinceLastFrame)
    {
        if (tappedSinceLastFrame) input.SetMouseButton(button, true);
        input.SetMouseButton(button, held);
    }

    private static bool Held(KeyboardState kb, MgKeys[] keys)
    {
        foreach (MgKeys k in keys) if (IsDown(kb, k)) return true;
        return false;
    }

    private bool Tapped(MgKeys[] keys)
    {
        foreach (MgKeys k in keys) if (tapped.Contains(k)) return true;
        return false;
    }

    /// <summary>
    /// Finger 0 follows the held mouse, or else the keys and stick as a steady drag from the middle of the
    /// screen. Changing from one to the other lifts the finger for a frame, so the steering never sees a jump.
    /// </summary>
    private void MoveFinger(InputState input, RtVector2 pointer, bool left, RtVector2 move, int screenWidth, int screenHeight)
    {
        if (left)
        {
            if (virtualFingerDown) { LiftFinger(input); return; }
            mouseFingerDown = true;
            input.SetFinger(PointerFinger, pointer);
        }
        else if (move != RtVector2.zero)
        {
            if (mouseFingerDown) { LiftFinger(input); return; }
            if (!virtualFingerDown)
            {
                virtualFingerDown = true;
                virtualFinger = new RtVector2(screenWidth * 0.5f, screenHeight * 0.5f);
            }
            else virtualFinger += move * (DragSpeedScreensPerSecond * screenHeight / 60f);
            input.SetFinger(PointerFinger, virtualFinger);
        }
        else if (mouseFingerDown || virtualFingerDown) LiftFinger(input);
    }

    private void LiftFinger(InputState input)
    {
        input.LiftFinger(PointerFinger);
        mouseFingerDown = virtualFingerDown = false;
    }

    private static RtVector2 MoveDirection(KeyboardState kb, GamePadState pad, bool padOn)
    {
        float x = 0f, y = 0f;
        if (kb.IsKeyDown(MgKeys.Left) || kb.IsKeyDown(MgKeys.A)) x -= 1f;
        if (kb.IsKeyDown(MgKeys.Right) || kb.IsKeyDown(MgKeys.D)) x += 1f;
        if (kb.IsKeyDown(MgKeys.Down) || kb.IsKeyDown(MgKeys.S)) y -= 1f;
        if (kb.IsKeyDown(MgKeys.Up) || kb.IsKeyDown(MgKeys.W)) y += 1f;
        if (padOn)
        {
            if (pad.DPad.Left == ButtonState.Pressed) x -= 1f;
            if (pad.DPad.Right == ButtonState.Pressed) x += 1f;
            if (pad.DPad.Down == ButtonState.Pressed) y -= 1f;
            if (pad.DPad.Up == ButtonState.Pressed) y += 1f;
            Microsoft.Xna.Framework.Vector2 stick = pad.ThumbSticks.Left;
            if (stick.Length() > StickDeadZone) { x += stick.X; y += stick.Y; }
        }
        float len = MathF.Sqrt(x * x + y * y);
        return len > 1f ? new RtVector2(x / len, y / len) : new RtVector2(x, y);
    }

    /// <summary>The pad's d-pad also reads as arrow keys, so menus move focus with it.</summary>
    private static void PadNavigation(InputState input, GamePadState pad)
    {
        if (pad.DPad.Up == ButtonState.Pressed) input.SetKey(KeyCode.UpArrow, true);
        if (pad.DPad.Down == ButtonState.Pressed) input.SetKey(KeyCode.DownArrow, true);
        if (pad.DPad.Left == ButtonState.Pressed) input.SetKey(KeyCode.LeftArrow, true);
        if (pad.DPad.Right == ButtonState.Pressed) input.SetKey(KeyCode.RightArrow, true);
        if (pad.Buttons.A == ButtonState.Pressed) input.SetKey(KeyCode.Return, true);
    }

    private static (MgKeys, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(MgKeys, KeyCode)>();
        for (int i = 0; i < 26; i++) map.Add((MgKeys.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((MgKeys.D0 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((MgKeys.F1 + i, KeyCode.F1 + i));
        map.AddRange(new (MgKeys, KeyCode)[]
        {
            (MgKeys.Space, KeyCode.Space), (MgKeys.Enter, KeyCode.Return), (MgKeys.Tab, KeyCode.Tab),
            (MgKeys.Back, KeyCode.Backspace), (MgKeys.Delete, KeyCode.Delete),
            (MgKeys.LeftShift, KeyCode.LeftShift), (MgKeys.RightShift, KeyCode.RightShift),
            (MgKeys.LeftControl, KeyCode.LeftControl), (MgKeys.RightControl, KeyCode.RightControl),
            (MgKeys.LeftAlt, KeyCode.LeftAlt), (MgKeys.RightAlt, KeyCode.RightAlt),
            (MgKeys.Up, KeyCode.UpArrow), (MgKeys.Down, KeyCode.DownArrow), (MgKeys.Left, KeyCode.LeftArrow), (MgKeys.Right, KeyCode.RightArrow),
            (MgKeys.Home, KeyCode.Home), (MgKeys.End, KeyCode.End), (MgKeys.PageUp, KeyCode.PageUp), (MgKeys.PageDown, KeyCode.PageDown),
            (MgKeys.OemMinus, KeyCode.Minus), (MgKeys.OemPeriod, KeyCode.Period),
        });
        return map.ToArray();
    }
}
