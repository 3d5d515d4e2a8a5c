/*
 * Tests the gyroscope, whose rotation rate comes from held keys, captured mouse motion or a
 * scripted vector. Each test sets the input, steps the host so that the sensor takes it up, and
 * then reads the rate. TurnForOneSecond adds up the rates of a second of frames to compare frame
 * rates. One further test covers the tint colour and keywords of Material.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Core;

public class GyroscopeTests
{
    /// <summary>Turns as a caller that adds the rate once per frame, for one second at the given frame rate.</summary>
    private static Vector2 TurnForOneSecond(float fps, Action<InputState> hold)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResetStatics = false, InMemoryPrefs = true, FrameSeconds = 1f / fps });
        host.Input.Gyro.Enabled = true;
        hold(host.Input);
        // let the key axis settle, then sum a second of rates
        host.RunFor(1f);
        float x = 0, y = 0;
        for (int i = 0; i < (int)fps; i++)
        {
            host.Step();
            x += host.Input.Gyro.RotationRateUnbiased.X;
            y += host.Input.Gyro.RotationRateUnbiased.Y;
        }
        return new Vector2(x, y);
    }

    [Fact]
    public void Steering_keys_turn_alike_at_30_and_60_frames_a_second()
    {
        static void Right(InputState i) => i.SetKey(Key.Right, true);
        var at30 = TurnForOneSecond(30, Right);
        var at60 = TurnForOneSecond(60, Right);
        // Right turns negative about Y. The same total needs a rate scaled to the frame: 30 frames
        // of -1 or 60 of -0.5 both give -30.
        Assert.Equal(-30f, at30.Y, 1);
        Assert.Equal(at30.Y, at60.Y, 1);
        Assert.Equal(0f, at60.X);

        static void Up(InputState i) => i.SetKey(Key.W, true);
        Assert.Equal(30f, TurnForOneSecond(60, Up).X, 1);
    }

    [Fact]
    public void Mouse_motion_steers_only_while_the_pointer_is_captured()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResetStatics = false, InMemoryPrefs = true });
        var gyro = host.Input.Gyro;
        gyro.Enabled = true;
        host.Input.AddPointerMotion(new Vector2(40, -20));
        host.Step();
        // Motion without capture is dropped, not stored: the exact value checked after capture
        // holds only the second movement.
        Assert.Equal(Vector3.Zero, gyro.RotationRateUnbiased);

        host.Input.CursorLocked = true;
        host.Input.AddPointerMotion(new Vector2(40, -20));
        host.Step();
        // The axes cross over: vertical motion turns about X and horizontal motion, negated, about
        // Y.
        Assert.Equal(new Vector3(-20 * gyro.MouseGain, -40 * gyro.MouseGain, 0), gyro.RotationRateUnbiased);
        host.Step();
        // Motion counts for one step only, so without new movement the rate returns to zero.
        Assert.Equal(Vector3.Zero, gyro.RotationRateUnbiased);
    }

    [Fact]
    public void A_scripted_rate_wins_over_the_stand_in_and_a_disabled_sensor_reads_zero()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResetStatics = false, InMemoryPrefs = true });
        var gyro = host.Input.Gyro;
        host.Input.SetKey(Key.Left, true);
        // Set while the sensor is disabled, the script is kept and shows once Enabled is true,
        // overriding the held key.
        gyro.SetScriptedRate(new Vector3(0.5f, -0.25f, 0));
        host.Step();
        Assert.Equal(Vector3.Zero, gyro.RotationRateUnbiased);
        gyro.Enabled = true;
        host.Step();
        Assert.Equal(new Vector3(0.5f, -0.25f, 0), gyro.RotationRateUnbiased);
        // Null hands control back to the keys; Left is still held, so Y turns positive.
        gyro.SetScriptedRate(null);
        host.Step();
        Assert.True(gyro.RotationRateUnbiased.Y > 0f);
    }

    [Fact]
    public void Tint_colour_is_the_main_colour_and_keywords_are_kept_and_copied()
    {
        var m = new Material();
        m.SetColor("_TintColor", Color.White.WithAlpha(0.3f));
        Assert.Equal(0.3f, m.Color.A, 3);
        Assert.Equal(m.Color, m.GetColor("_TintColor"));
        Assert.True(m.HasProperty("_TintColor"));
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        m.EnableKeyword("_EMISSION");
        // Copied before the keyword is switched off, so the copy must have its own keyword set.
        var copy = new Material(m);
        m.DisableKeyword("_EMISSION");
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
    }
}
