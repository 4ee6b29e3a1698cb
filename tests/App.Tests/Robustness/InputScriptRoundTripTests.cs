/*
 * Records a short made-up session, writes it as a script, plays the script back and compares the
 * input state frame by frame. Play changes a snapshot and lets the InputRecorder poll it;
 * RecordedSession.WriteScript and ScriptedInputSource.FromJson carry the events through JSON.
 * State turns a snapshot into text, so the two lists can be compared directly and a difference
 * shows its frame.
 */
using Tests.Shared;
using Engine;
using Engine.Input;

namespace App.Tests.Robustness;

[Collection(ProcessWide.Name)]
public class InputScriptRoundTripTests
{
    // What a player did over ten frames, as the input snapshot saw it after every source: mouse, keys, a finger, then
    // a gamepad plugged in, played (stick, trigger, buttons) and pulled out while a button was still held.
    static void Play(IInputSource source, InputSnapshot s, int frame)
    {
        switch (frame)
        {
            case 1: s.mousePosition = new Vector2(200, 150); s.SetMouseButton(0, true); break;
            case 2: s.keys.Add(KeyCode.Alpha2); s.SetMouseButton(0, false); break;
            case 3: s.keys.Remove(KeyCode.Alpha2); s.SetTouch(3, new Vector2(400, 300)); break;
            case 4: s.SetTouch(3, new Vector2(440, 300)); s.scroll = new Vector2(0, -1); break;
            case 5: s.RemoveTouch(3); s.scroll = Vector2.Zero; s.gamepadConnected = true; break;
            case 6:
                s.gamepad.leftStick = new Vector2(0.3f, -0.7f);
                s.gamepad.rightTrigger = 0.45f;
                s.gamepad.WithButton(GamepadButton.South, true);
                s.gamepad.WithButton(GamepadButton.DpadLeft, true);
                break;
            case 7:
                s.gamepad.leftStick = Vector2.Zero;
                s.gamepad.rightStick = new Vector2(-1, 1);
                s.gamepad.leftTrigger = 1;
                s.gamepad.WithButton(GamepadButton.South, false);
                break;
            // Unplugs the pad while DpadLeft is still held; the default value clears its sticks,
            // triggers and buttons.
            case 8: s.gamepadConnected = false; s.gamepad = default; break;
            // On the second connection Start alone is down, so a DpadLeft kept by the replay would
            // show up here.
            case 9: s.gamepadConnected = true; s.gamepad.WithButton(GamepadButton.Start, true); break;
        }
        // The poll follows the changes, so the recorder sees the finished state of the frame.
        source.Poll(s);
    }

    [Fact]
    public void RecordedInput_WrittenAsAScript_PlaysTheSameInputAgain()
    {
        // The screen size is shared by the whole process; it is fixed at 800 × 600 for recording
        // and replay alike and restored at the end.
        var (w, h) = (Screen.width, Screen.height);
        (Screen.width, Screen.height) = (800, 600);
        try
        {
            var recorder = new InputRecorder();
            var live = new InputSnapshot();
            var seen = new List<string>();
            // Frames 0 and 10 have no case in Play, so the comparison also covers an untouched
            // start and a state that merely lasts.
            for (int f = 0; f < 11; f++)
            {
                Play(recorder, live, f);
                seen.Add(State(live));
            }
            var script = new MemoryStream();
            RecordedSession.WriteScript(script, recorder.Events);
            var replay = ScriptedInputSource.FromJson(System.Text.Encoding.UTF8.GetString(script.ToArray()));
            var again = new InputSnapshot();
            var replayed = new List<string>();
            for (int f = 0; f < 11; f++)
            {
                // Scroll is a movement of one frame, so it is zeroed before each poll; otherwise
                // the -1 of frame 4 could linger.
                again.scroll = Vector2.Zero;
                replay.Poll(again);
                replayed.Add(State(again));
            }
            Assert.Equal(seen, replayed);
        }
        finally { (Screen.width, Screen.height) = (w, h); }
    }

    static string State(InputSnapshot s) =>
        $"{s.mousePosition} {s.GetMouseButton(0)} [{string.Join(",", s.keys)}] [{string.Join(",", s.touchPoints)}] {s.scroll.Y}"
        + $" pad {s.gamepadConnected} {s.gamepad.leftStick} {s.gamepad.rightStick} {s.gamepad.leftTrigger} {s.gamepad.rightTrigger} {s.gamepad.buttons}";
}
