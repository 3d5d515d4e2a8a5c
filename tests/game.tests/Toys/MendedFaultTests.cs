/*
 * Checks that the home's pieces let go of what they hold when they are disabled, destroyed or left
 * behind by a scene change: the open microphone and their handlers on the pet's events. Each test
 * brings a ToyWorld into the busy state first, then ends it and looks for leftovers.
 */
using System.Reflection;
using Game.Home;
using Game.Home.Toys;
using Host;
using Host.Audio;

namespace Game.Tests.Toys;

public class MendedFaultTests
{
    [Fact]
    public void Leaving_the_home_during_a_ball_play_leaves_the_microphone_closed()
    {
        using var w = new ToyWorld(microphone: true);
        // Waits until recording has begun, for at most 300 frames, so that the closed microphone
        // at the end is a real change.
        w.Host.RunUntil(() => Microphone.IsRecording(null), 300, "listening");
        w.Raise(11);
        w.Host.RunFor(0.5f);
        w.Host.Engine.Scenes.Register("Empty", _ => { });
        Assert.True(w.Host.LoadScene("Empty"));
        w.Host.Step(2);
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void A_voice_repeat_that_is_not_active_records_nothing_and_its_end_closes_the_microphone()
    {
        using var w = new ToyWorld(microphone: true);
        var repeat = w.H.Repeat;
        w.Host.RunUntil(() => Microphone.IsRecording(null), 300, "listening");
        repeat.Enabled = false;
        Assert.False(Microphone.IsRecording(null));
        // Entering Idle is what opens the microphone on an enabled repeat, as the second half
        // shows; on a disabled one it must not.
        repeat.currentState = RepeatStateMachine.AnimalsStates.Idle;
        Assert.False(Microphone.IsRecording(null));

        repeat.Enabled = true;
        repeat.currentState = RepeatStateMachine.AnimalsStates.Idle;
        Assert.True(Microphone.IsRecording(null));
        EngineObject.Destroy(repeat);
        w.Host.Step();
        Assert.False(Microphone.IsRecording(null));
    }

    /// <summary>
    /// Counts handlers by reflection, since the event fields are not public. A field without
    /// subscribers is null and adds nothing, and static handlers have no target and are not
    /// counted. Renaming one of these events breaks the lookup, so the list must follow.
    /// </summary>
    private static int ToyListeners(PlayerAniController pet)
    {
        int n = 0;
        foreach (var name in new[] { "MoveComplete", "MovePrologue", "ParticleSet", "ListenCall", "TouchCall" })
        {
            var field = typeof(PlayerAniController).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
            if (field.GetValue(pet) is Delegate d)
                n += d.GetInvocationList().Count(h => h.Target?.GetType().Namespace == typeof(MoveItemDog).Namespace);
        }
        return n;
    }

    [Fact]
    public void Every_toy_and_prop_lets_go_of_the_pets_events_when_it_is_destroyed()
    {
        using var w = new ToyWorld("pandas");
        // dispatcher, five action props, path, timeline, walk-in (MovePrologue), the panda's three, the butterfly's ListenCall
        Assert.True(ToyListeners(w.Pet) >= 12, ToyListeners(w.Pet).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The listeners sit under three separate owners, so all three must go before the count can
        // reach 0.
        EngineObject.Destroy(w.Toys.Root);
        EngineObject.Destroy(w.Toys.WalkIn);
        EngineObject.Destroy(w.Toys.SecondPanda!.GameObject);
        w.Host.Step();
        Assert.Equal(0, ToyListeners(w.Pet));
        // and the pet goes on raising them without trouble
        w.Raise(4);
        w.Pet.EnterScreen();
        w.Host.Step();
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
