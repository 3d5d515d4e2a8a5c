/*
 * Clicks a button whose handler asks for a scene that cannot be opened, and checks that the player
 * sees a toast besides the logged error. Each run hands one failure name to the small behaviour at
 * the bottom, which turns it into a scene load. The toast is checked both as subsystem state and
 * as painted text, while it shows and again after its time is up.
 */
using System.Numerics;
using Host.Testing;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

/// <summary>A button whose scene cannot be loaded tells the player so instead of doing nothing.</summary>
public class ToastTests
{
    public static TheoryData<string> Failures => new() { "unknown scene", "builder throws", "unknown index", "unknown async" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_scene_that_cannot_be_loaded_shows_a_short_toast_beside_the_log_line(string failure)
    {
        using var host = NewHost();
        // The builder throws only when the scene is loaded, so the other cases are not affected by
        // it.
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("half built"));
        var root = Root();
        var go = new GameObject("Play");
        go.Transform.SetParent(root.Transform, false);
        UIRect.Of(go).Size = new Vector2(200, 80);
        var button = go.AddComponent<UIButton>();
        var opener = go.AddComponent<Opener>();
        opener.Failure = failure;
        button.OnClick.Add(opener, nameof(Opener.Open));
        host.Step();

        host.TapUI(button);
        host.Step();
        Assert.True(host.Engine.Log.Count(LogLevel.Error) >= 1);
        var toasts = host.Engine.Subsystem<Toasts>();
        Assert.Equal("Not available yet", toasts.Current);
        var painter = new RecordingPainter().PaintFrame(host.Engine);
        var text = painter.TextCommand("Not available yet");
        Assert.NotNull(text);
        Assert.InRange(text.Value.Rect.Y, 0, 360); // the lower half, clear of the middle of the screen

        // The extra 0.2 seconds carries the clock past the toast's end, so the check does not
        // hinge on one exact frame.
        host.RunFor(Toasts.DefaultSeconds + 0.2f);
        Assert.Null(toasts.Current);
        Assert.Null(new RecordingPainter().PaintFrame(host.Engine).TextCommand("Not available yet"));
    }

    private sealed class Opener : Behaviour
    {
        public string Failure = "";
        public void Open()
        {
            switch (Failure)
            {
                case "unknown scene": SceneManager.LoadScene("MiniGolf"); break;
                case "builder throws": SceneManager.LoadScene("Broken"); break;
                case "unknown index": SceneManager.LoadScene(99); break;
                // Takes "unknown async" and any other name without a case, so a new failure name
                // needs its own case or it just repeats this one.
                default: SceneManager.LoadSceneAsync("MiniGolf"); break;
            }
        }
    }
}
