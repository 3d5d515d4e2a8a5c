/*
 * Checks how LocomotionInput turns sticks, axes, buttons and global events into commands on the
 * animal beside it. Played builds that pair and runs one frame; a test then feeds a device, a
 * virtual control or an event and reads the animal. Polled input needs a frame to arrive, while
 * events act within Invoke. The events are static and shared by all animals, so listener counts
 * depend on components leaving them when disabled or destroyed.
 */
using System.Numerics;
using Host.Locomotion;

namespace Host.Tests.Locomotion;

public class LocomotionInputTests : LocomotionFixture
{
    private (AnimalLocomotion animal, LocomotionInput input) Played(BodyKind body = BodyKind.Bare)
    {
        var a = Animal("Raccoon", Vector3.Zero, body);
        var input = a.GameObject.AddComponent<LocomotionInput>();
        Host.Step();
        return (a, input);
    }

    private void Tap(string button)
    {
        // Press and release each get their own frame, because input is polled per frame and a
        // press undone before a step would go unseen.
        Host.Input.SetVirtualButton(button, true);
        Host.Step();
        Host.Input.SetVirtualButton(button, false);
        Host.Step();
    }

    [Fact]
    public void The_touch_stick_or_the_named_axes_steer_and_switching_the_part_off_lets_go()
    {
        var (a, input) = Played();
        var device = Host.Engine.Subsystem<TouchInputDevice>();
        device.SetWidgetStick(new Vector2(0, 1));
        Host.RunFor(0.5f);
        Assert.True(a.Transform.Position.Z > 0.5f);
        // The stick is centred first, so the axis value read below can come only from the virtual
        // axis.
        device.SetWidgetStick(Vector2.Zero);

        // a cross-platform joystick writes the virtual axes
        Host.Input.SetVirtualAxis("Horizontal", 1f);
        Host.Step();
        Assert.Equal(new Vector2(1, 0), a.MovementAxis);
        input.Enabled = false;
        // No frame runs between the two lines, so disabling the component itself clears the axis.
        // The virtual axis still reads 1, and the five frames after must not bring it back.
        Assert.Equal(Vector2.Zero, a.MovementAxis);
        Host.Step(5);
        Assert.Equal(Vector2.Zero, a.MovementAxis);
    }

    [Theory]
    [InlineData("Speed3", 3)]
    [InlineData("Speed2", 2)]
    [InlineData("Speed1", 1)]
    public void The_speed_buttons_select_their_gear(string button, int gear)
    {
        var (a, _) = Played();
        // Starts in a different gear from the expected one, so the assertion cannot pass without
        // the tap.
        a.SelectSpeed(gear == 1 ? 3 : 1);
        Tap(button);
        Assert.Equal(gear, a.Gear);
    }

    [Fact]
    public void Jump_and_sprint_come_from_their_virtual_buttons()
    {
        var (a, _) = Played(BodyKind.Controller);
        // The controller needs ground contact before a jump is accepted.
        Host.RunFor(0.2f);
        Tap("Jump");
        Assert.True(a.IsJumping);

        Host.Input.SetVirtualButton("Sprint", true);
        Host.Step();
        Assert.True(a.Sprint);
        Host.Input.SetVirtualButton("Sprint", false);
        Host.Step();
        Assert.False(a.Sprint);

        // a flag set by code (a screen's sprint button) stays until the button says otherwise
        a.Sprint = true;
        // The virtual button is up throughout. The flag survives because the input writes Sprint
        // only when the button changes, not on every frame.
        Host.Step(3);
        Assert.True(a.Sprint);
    }

    [Fact]
    public void Stance_events_set_the_stance_of_every_listening_animal()
    {
        var (a, input) = Played();
        var b = Animal("Other", new Vector3(3, 0, 0), BodyKind.Bare);
        b.GameObject.AddComponent<LocomotionInput>().ListenGlobalEvents = false;
        for (int s = 1; s <= 5; s++)
        {
            // The event reaches the animal and its animator inside the call, so no step is needed
            // before reading.
            LocomotionEvents.StanceMEvent.Invoke(s);
            Assert.Equal(s, a.Stance);
            Assert.Equal(s, a.Anim!.GetInteger(AnimalLocomotion.ParamStance));
        }
        LocomotionEvents.StanceMEvent.Invoke(0);
        Assert.Equal(0, a.Stance);
        Assert.Equal(0, b.Stance);

        input.Enabled = false;
        LocomotionEvents.StanceMEvent.Invoke(3);
        Assert.Equal(0, a.Stance);
    }

    /// <summary>
    /// Each string names an overload of Invoke and its argument, since one theory parameter cannot
    /// hold an int, a bool and no argument alike.
    /// </summary>
    public static TheoryData<string, int> SpeedEvents => new()
    {
        { "int 2", 2 },
        { "int 3", 3 },
        { "bool true", 3 },
        { "bool false", 1 },
        { "none", 1 },
    };

    [Theory]
    [MemberData(nameof(SpeedEvents))]
    public void Speed_events_map_to_gears(string raised, int gear)
    {
        var (a, _) = Played();
        // Begins in gear 1 when 2 is expected and otherwise in gear 2, so each row has to change
        // the gear.
        a.SelectSpeed(gear == 2 ? 1 : 2);
        var e = LocomotionEvents.SpeedMEvent;
        switch (raised)
        {
            case "int 2": e.Invoke(2); break;
            case "int 3": e.Invoke(3); break;
            case "bool true": e.Invoke(true); break;
            case "bool false": e.Invoke(false); break;
            default: e.Invoke(); break;
        }
        Assert.Equal(gear, a.Gear);
    }

    [Fact]
    public void A_destroyed_animal_stops_listening_and_a_copy_listens_for_itself()
    {
        var (a, _) = Played();
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<AnimalLocomotion>()!;
        Host.Step();
        // One listener belongs to the first animal and one to its copy, which registered for
        // itself when it was created.
        Assert.Equal(2, LocomotionEvents.StanceMEvent.ListenerCount);
        LocomotionEvents.StanceMEvent.Invoke(4);
        Assert.Equal(4, copy.Stance);
        EngineObject.DestroyImmediate(a.GameObject);
        // Destroying the first animal removes its listener at once and leaves the copy's in place.
        Assert.Equal(1, LocomotionEvents.StanceMEvent.ListenerCount);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var (a, _) = Played();
        // The throwing listener sits between the two animals in order of registration. The second
        // animal hears the event only if Invoke catches the exception and carries on.
        LocomotionEvents.StanceMEvent.AddListener(static _ => throw new InvalidOperationException("broken screen"));
        var b = Animal("Late", new Vector3(3, 0, 0), BodyKind.Bare);
        b.GameObject.AddComponent<LocomotionInput>();
        LocomotionEvents.StanceMEvent.Invoke(2);
        Assert.Equal(2, a.Stance);
        Assert.Equal(2, b.Stance);
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken screen"));
    }
}
