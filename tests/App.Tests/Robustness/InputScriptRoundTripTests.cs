using Engine;
using Engine.Input;

namespace App.Tests.Robustness;

public class InputScriptRoundTripTests
{
    // What a player did over six frames, as the input snapshot saw it after every source.
    static void Play(IInputSource source, InputSnapshot s, int frame)
    {
        switch (frame)
        {
            case 1: s.mousePosition = new Vector2(200, 150); s.SetMouseButton(0, true); break;
            case 2: s.keys.Add(KeyCode.Alpha2); s.SetMouseButton(0, false); break;
            case 3: s.keys.Remove(KeyCode.Alpha2); s.SetTouch(3, new Vector2(400, 300)); break;
            case 4: s.SetTouch(3, new Vector2(440, 300)); s.scroll = new Vector2(0, -1); break;
            case 5: s.RemoveTouch(3); s.scroll = Vector2.Zero; break;
        }
        source.Poll(s);
    }

    [Fact]
    public void RecordedInput_WrittenAsAScript_PlaysTheSameInputAgain()
    {
        var (w, h) = (Screen.width, Screen.height);
        (Screen.width, Screen.height) = (800, 600);
        try
        {
            var recorder = new InputRecorder();
            var live = new InputSnapshot();
            var seen = new List<string>();
            for (int f = 0; f < 7; f++)
            {
                Play(recorder, live, f);
                seen.Add(State(live));
            }
            var script = new MemoryStream();
            RecordedSession.WriteScript(script, recorder.Events);
            var replay = ScriptedInputSource.FromJson(System.Text.Encoding.UTF8.GetString(script.ToArray()));
            var again = new InputSnapshot();
            var replayed = new List<string>();
            for (int f = 0; f < 7; f++)
            {
                again.scroll = Vector2.Zero;
                replay.Poll(again);
                replayed.Add(State(again));
            }
            Assert.Equal(seen, replayed);
        }
        finally { (Screen.width, Screen.height) = (w, h); }
    }

    static string State(InputSnapshot s) =>
        $"{s.mousePosition} {s.GetMouseButton(0)} [{string.Join(",", s.keys)}] [{string.Join(",", s.touchPoints)}] {s.scroll.Y}";
}
