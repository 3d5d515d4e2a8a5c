/*
 * Checks the small services around the engine: date text, clock, random numbers, log, resources,
 * process-wide statics, input, the joystick model and the host's own RunUntil. Tests that need an
 * engine create a host, which the static entry points such as LocalClock, Log and Resources then
 * answer from. Scripted input is set first and becomes visible with the next Step, so those tests
 * alternate between setting and stepping. The rest use plain objects or statics without a host.
 */
using System.Numerics;
using Host.Testing;

namespace Host.Tests.Core;

public class ServiceTests
{
    /// <summary>
    /// The cases pin the edges: 12 AM is hour 0 and 12 PM is hour 12, leading zeros and outer
    /// spaces are accepted, an hour without AM or PM is on the 24-hour clock, and a bare date means
    /// midnight.
    /// </summary>
    [Theory]
    [InlineData("12/06/2021 7:00:00 PM", 2021, 12, 6, 19, 0, 0)]
    [InlineData("1/2/2022 12:05:09 AM", 2022, 1, 2, 0, 5, 9)]
    [InlineData("1/2/2022 12:05:09 PM", 2022, 1, 2, 12, 5, 9)]
    [InlineData(" 03/14/2026 09:30:00 AM ", 2026, 3, 14, 9, 30, 0)]
    [InlineData("3/14/2026 21:30:00", 2026, 3, 14, 21, 30, 0)]
    [InlineData("3/14/2026", 2026, 3, 14, 0, 0, 0)]
    public void Date_text_is_month_day_year(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(DateText.TryParse(text, out var v));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), v);
    }

    /// <summary>
    /// With the month first, 13/06 has no valid month, so it is refused rather than read as 13
    /// June.
    /// </summary>
    [Theory]
    [InlineData("13/06/2021 7:00:00 PM")]
    [InlineData("2021-12-06 19:00")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("12/06/2021 7:00:00 XM")]
    public void Date_text_rejects_other_forms(string? text)
    {
        Assert.False(DateText.TryParse(text, out _));
        // Parse reports by exception what TryParse reports as false; null is only checked through
        // TryParse.
        if (text != null) Assert.Throws<FormatException>(() => DateText.Parse(text));
    }

    [Fact]
    public void Date_text_round_trips()
    {
        var t = new DateTime(2021, 12, 6, 19, 0, 0);
        // Formatting writes no leading zeros, so the day is "6" and not "06", though parsing takes
        // both.
        Assert.Equal("12/6/2021 7:00:00 PM", DateText.Format(t));
        Assert.Equal(t, DateText.Parse(DateText.Format(t)));
    }

    [Fact]
    public void The_local_clock_is_the_injected_one_and_advances_with_frames()
    {
        using var host = Hosts.New();
        var start = host.Clock.Now;
        Assert.Equal(start, LocalClock.Now);
        host.RunFor(2f);
        // Compared to one decimal, since the time is a sum of whole frames and may miss 2 s by a
        // little.
        Assert.Equal(2.0, (LocalClock.Now - start).TotalSeconds, 1);
        host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(start.DayOfYear + 1, LocalClock.Now.DayOfYear); // the host starts in March
    }

    [Fact]
    public void Random_is_seedable_and_keeps_to_its_ranges()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        var seq = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        // Both generators start from seed 7, so 50 draws from one must repeat in the other.
        Assert.Equal(seq, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray());
        var r = new Rng(1);
        // The upper bound is excluded for ints: Range(3, 6) gives 3, 4 or 5. With 5000 draws,
        // missing one of them is practically impossible.
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(3, 6)).ToHashSet();
        Assert.Equal([3, 4, 5], ints.Order());
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(4, r.Range(4, 4));
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(-2f, 2f), -2f, 2f);
            // The limits here and for the sphere leave room for float rounding in the length.
            Assert.InRange(r.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(r.OnUnitSphere.Length(), 0.999f, 1.001f);
        }
        Assert.NotEqual(SecureBytes.Get(16), SecureBytes.Get(16));
    }

    [Fact]
    public void Log_captures_levels_text_and_frame()
    {
        using var host = Hosts.New();
        host.Step(3);
        var seen = new List<LogEntry>();
        host.Log.Written += seen.Add;
        Log.Info("plain");
        Log.Warning("careful");
        Log.Error("broken");
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], host.Log.Entries.Select(e => e.Level));
        Assert.Equal(["plain", "careful", "broken"], seen.Select(e => e.Text));
        // Entries carry the frame in which they were written, which is 3 after the three steps
        // above.
        Assert.All(seen, e => Assert.Equal(3, e.Frame));
        // Contains matches part of the text and also the level: "care" is found in "careful" as a
        // warning but not as an error.
        Assert.True(host.Log.Contains("care", LogLevel.Warning));
        Assert.False(host.Log.Contains("care", LogLevel.Error));
    }

    [Fact]
    public void Resources_build_once_and_a_missing_or_mistyped_path_is_null_with_one_warning()
    {
        using var host = Hosts.New();
        int built = 0;
        host.Engine.Resources.Register("Prefabs/Ball", () => { built++; return GameObject.CreateTemplate("Ball"); });
        host.Engine.Resources.Register("Prefabs/Cube", () => GameObject.CreateTemplate("Cube"));
        host.Engine.Resources.Register("Text/Hello", () => "hello");
        // The second load must return the cached object, so the builder's counter stays at 1.
        Assert.Same(Resources.Load<GameObject>("Prefabs/Ball"), Resources.Load<GameObject>("Prefabs/Ball"));
        Assert.Equal(1, built);
        // Only paths under the folder are returned; "Text/Hello" lies outside it.
        Assert.Equal(["Ball", "Cube"], Resources.LoadAll<GameObject>("Prefabs").Select(g => g.Name));
        Assert.Empty(host.Log.Entries);

        Assert.Null(Resources.Load<GameObject>("Prefabs/Nope"));
        Assert.Single(host.Log.Entries);
        Assert.Equal(LogLevel.Warning, host.Log.Entries[0].Level);
        Assert.Contains("Prefabs/Nope", host.Log.Entries[0].Text);
        // The path exists but holds a string, so asking for a GameObject gives null and a second
        // warning, like a missing path.
        Assert.Null(Resources.Load<GameObject>("Text/Hello"));
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_path_can_hold_a_texture_and_a_sprite_of_the_same_picture()
    {
        using var host = Hosts.New();
        int built = 0;
        // Counts how many textures are made, to show that the sprite shares the cached one.
        Host.Rendering.Texture2D Picture() { built++; return new Host.Rendering.Texture2D(4, 4) { Name = "1" }; }
        host.Engine.Resources.Register("Pics/1", () => Picture());
        // Adds a sprite form under a path that already holds a texture. Its builder loads the
        // texture by the same path, and the requested type decides which of the two is returned.
        host.Engine.Resources.RegisterForm("Pics/1", () => Host.Rendering.Sprite.Create(Resources.Load<Host.Rendering.Texture2D>("Pics/1")!));
        host.Engine.Resources.RegisterForm("Pics/2", () => Host.Rendering.Sprite.Create(new Host.Rendering.Texture2D(2, 2)));

        var tex = Resources.Load<Host.Rendering.Texture2D>("Pics/1");
        var sprite = Resources.Load<Host.Rendering.Sprite>("Pics/1");
        Assert.NotNull(tex);
        Assert.Same(tex, sprite!.Texture);
        Assert.Same(sprite, Resources.Load<Host.Rendering.Sprite>("Pics/1"));
        Assert.Equal(1, built);
        Assert.True(host.Engine.Resources.Contains("Pics/2"));
        // "Pics/2" has only a sprite form, so the folder yields two sprites but one texture.
        Assert.Equal(2, Resources.LoadAll<Host.Rendering.Sprite>("Pics").Length);
        Assert.Single(Resources.LoadAll<Host.Rendering.Texture2D>("Pics"));
        Assert.Empty(host.Log.Entries);
        Assert.Null(Resources.Load<GameObject>("Pics/2"));
        Assert.Single(host.Log.Entries);
    }

    private static class Holder
    {
        public static int Score = 10;
        public static string? Main;
        /// <summary>
        /// Registers the reset when the class is first used. The lambda has to repeat the start
        /// values by hand, since field initialisers run only once per process; a new field must be
        /// added here as well.
        /// </summary>
        static Holder() => ProcessStatics.Register(() => { Score = 10; Main = null; });
        public static void Touch() { }
    }

    [Fact]
    public void Process_statics_reset_to_their_start_values()
    {
        // Runs the static constructor, so the reset is registered before the fields are changed.
        Holder.Touch();
        Holder.Score = 99;
        Holder.Main = "pet";
        Layers.Define(8, "Ground");
        ProcessStatics.ResetAll();
        Assert.Equal(10, Holder.Score);
        Assert.Null(Holder.Main);
        // Layer 8 was named only by this test, so after the reset its name is empty again, while
        // "Player" keeps its place at 20.
        Assert.Equal("", Layers.LayerToName(8));
        Assert.Equal(20, Layers.NameToLayer("Player"));
        // Layer 20 gives bit 1 << 20 and "Default" gives bit 0, so the mask is 1048576 + 1 =
        // 1048577; the unknown name adds nothing.
        Assert.Equal(1 << 20 | 1, Layers.GetMask("Player", "Default", "NoSuchLayer"));
    }

    [Fact]
    public void Scripted_pointer_gives_down_held_up_edges_and_a_touch()
    {
        using var host = Hosts.New();
        var input = host.Input;
        var at = new Vector2(100, 50);
        host.PointerDown(at);
        host.Step();
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));
        Assert.Equal(at, input.PointerPosition);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetButtonDown("Fire1"));
        host.PointerMove(new Vector2(110, 50));
        host.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        // The delta is the way moved since the last frame: 110 - 100 = 10 across, 0 up.
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).DeltaPosition);
        // The pointer stays down without moving, so the phase changes from Moved to Stationary.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        host.PointerUp();
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // The ended touch stays visible for one frame, so that game code can see it, and is gone
        // in the next.
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Keys_buttons_axes_and_the_back_key()
    {
        using var host = Hosts.New();
        var input = host.Input;
        input.SetKey(Key.D, true);
        input.SetKey(Key.Escape, true);
        host.Step();
        Assert.True(input.BackPressed && input.GetButtonDown("Cancel"));
        Assert.False(host.Engine.QuitRequested);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // The raw axis jumps to 1 at once, while the smoothed one is still on its way after a
        // single frame and reaches 1 within the second run below.
        Assert.InRange(input.GetAxis("Horizontal"), 0.01f, 0.99f);
        host.RunFor(1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // Escape is still held down here, so BackPressed reports the press itself and not the held
        // key.
        Assert.False(input.BackPressed);
        input.SetKey(Key.D, false);
        host.Step();
        Assert.True(input.GetKeyUp(Key.D));
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        input.SetVirtualButton("Jump", true);
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));
        host.Step();
        // The button is still held in the second frame, but its down edge lasted only one.
        Assert.True(input.GetButton("Jump") && !input.GetButtonDown("Jump"));
    }

    [Fact]
    public void Joystick_clamps_to_its_radius_and_writes_the_axes()
    {
        using var host = Hosts.New();
        var stick = new JoystickModel { Radius = 50f };
        stick.Press(new Vector2(100, 100));
        stick.Drag(new Vector2(300, 100));
        // The press sets the centre at x = 100. The drag goes 200 to the right and is cut to the
        // radius of 50, so the handle stops at 150 and the axis reads 1.
        Assert.Equal(new Vector2(150, 100), stick.Handle);
        stick.WriteAxes(host.Input);
        Assert.Equal(1f, host.Input.GetAxis("Horizontal"));
        stick.Drag(new Vector2(102, 100));
        // A drag of 2 out of 50 is 0.04 of the radius, small enough to count as no movement.
        Assert.Equal(Vector2.Zero, stick.Value);
        stick.Release();
        stick.WriteAxes(host.Input);
        Assert.Equal(0f, host.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Run_until_fails_with_a_clear_message_at_its_cap()
    {
        using var host = Hosts.New();
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 30, "the pet to wake up"));
        Assert.Contains("the pet to wake up", e.Message);
        Assert.Contains("30 frames", e.Message);
        Assert.Equal(30, host.Engine.Time.FrameCount);
        // Returns the number of frames it ran: the failed wait left the count at 30, so reaching
        // 35 takes 5.
        Assert.Equal(5, host.RunUntil(() => host.Engine.Time.FrameCount == 35));
    }
}
