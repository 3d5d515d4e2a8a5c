/*
 * Runs wild animals in a headless world and checks damage, kill rewards, flight, sensing, biting
 * and carrying. A test builds a WildWorld, takes a bare or template animal from it, acts through
 * getDamaged, SetState or a moved intruder, steps the host and then reads the animal's public
 * fields, the saved counters or the hunting screen. Intruder and Sensor build their objects inside
 * Engine.Build and step once, so they are live before a test moves anything. Tests that need no
 * rewards turn off the husky and the screen to keep the world small.
 */
using System.Numerics;
using Game.Art;
using Game.Home;
using Game.Outdoor.Wild;
using Host;
using Host.Physics;
using State = Game.Outdoor.Wild.SceneWildAnimalAction.State;

namespace Game.Tests.Outdoor.Wild;

public sealed class WildAnimalTests
{
    /// <summary>
    /// A hit costs its strength less the defense, so 10 against 5 leaves 95. The two rows with two
    /// hits bracket the cool-down: after 0.3 s the second hit is dropped (90), after 0.6 s it lands
    /// (80).
    /// </summary>
    [Theory]
    [InlineData(5f, false, 1, 0f, 95f)]
    [InlineData(0f, true, 1, 0f, 100f)]
    [InlineData(0f, false, 2, 0.3f, 90f)]
    [InlineData(0f, false, 2, 0.6f, 80f)]
    // a hit weaker than the defense takes nothing and never heals
    [InlineData(15f, false, 1, 0f, 100f)]
    public void Hits_of_10_lose_what_the_defense_the_immunity_and_the_cool_down_let_through(float defense, bool inmune, int hits, float gap, float life)
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare();
        a.defense = defense;
        a.inmune = inmune;
        for (int i = 0; i < hits; i++)
        {
            // The wait comes only between hits, so a single hit lands on an animal that has not
            // been hit before.
            if (i > 0) w.Host.RunFor(gap);
            a.getDamaged(new WildDamage(Vector3.UnitX, 10f));
        }
        Assert.Equal(life, a.life);
        Assert.False(a.Death);
    }

    /// <summary>
    /// Two deer are already on the saved counter, so this kill is the third. The name decides which
    /// counter moves: "Deer_03(Clone)" is cut to "Deer" and counts under "DeerCount". Life 10
    /// against a hit of 10 reaches exactly zero, which has to count as dead.
    /// </summary>
    [Fact]
    public void A_third_kill_of_Deer_03_shows_x3_Deer_pays_its_coins_and_counts_3()
    {
        using var w = new WildWorld();
        Prefs.SetInt("DeerCount", 2);
        int coins = Game.Shell.PlayerPrefsKey.GetGameCoins();
        var deer = w.Bare("Deer_03(Clone)");
        deer.value = 4;
        deer.life = 10f;
        deer.getDamaged(new WildDamage(Vector3.UnitX, 10f));
        w.Host.Step();

        Assert.True(deer.Death);
        Assert.Equal(3, Prefs.GetInt("DeerCount", 0));
        Assert.Equal(coins + 4, Game.Shell.PlayerPrefsKey.GetGameCoins());
        var ui = w.Ui!;
        Assert.Equal("x3 Deer", ui.tasklbl!.Text);
        Assert.True(ui.tasklbl.GameObject.ActiveSelf);
        Assert.Equal("10", ui.scoreLbl!.Text);
        Assert.True(ui.lickButton!.GameObject.ActiveSelf);
        Assert.True(ui.coinParticle!.GameObject.ActiveSelf);
        // Passes both for an animal without an agent and for one whose agent was switched off by
        // its death.
        Assert.False(deer.agent.Exists() && deer.agent.Enabled);

        // The label and the coins hide themselves on a timer, and 3.2 s is long enough for both to
        // be gone.
        w.Host.RunFor(3.2f);
        Assert.False(ui.tasklbl.GameObject.ActiveSelf);
        Assert.False(ui.coinParticle.GameObject.ActiveSelf);
        // a dead animal takes no more hits and pays no more
        deer.getDamaged(new WildDamage(Vector3.UnitX, 10f));
        Assert.Equal(3, Prefs.GetInt("DeerCount", 0));
    }

    /// <summary>
    /// ShowCoinParticle adds the kill to the running score before comparing. 20 + 10 = 30 beats 20
    /// and is stored, while 0 + 10 = 10 leaves the stored 20 alone. The best label is checked only
    /// when a new best is set.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 10, 30)]
    [InlineData(20, 0, 10, 20)]
    public void The_best_score_is_kept_only_when_beaten(int best, int scoreBefore, int kill, int stored)
    {
        using var w = new WildWorld();
        Prefs.SetInt("OutDoorBeatScore", best);
        var ui = w.Ui!;
        ui.score = scoreBefore;
        ui.ShowCoinParticle(1, kill, "Rabbit");
        Assert.Equal(stored, Prefs.GetInt("OutDoorBeatScore", 0));
        if (stored > best) Assert.Equal("Best " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.bestLbl!.Text);
        Assert.Equal((scoreBefore + kill).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.scoreLbl!.Text);
    }

    /// <summary>
    /// Without an underscore the whole name is the kind, clone suffix included. With several, the
    /// first one cuts, so "Car_Taxi_01" gives "Car".
    /// </summary>
    [Theory]
    [InlineData("Deer_03(Clone)", "Deer")]
    [InlineData("Wolf(Clone)", "Wolf(Clone)")]
    [InlineData("Car_Taxi_01", "Car")]
    public void A_kill_counts_for_the_name_up_to_its_first_underscore(string objectName, string kind)
        => Assert.Equal(kind, SceneWildAnimalAction.KillName(objectName));

    /// <summary>
    /// The first candidate lies at d = 4 and each blocked one moves on by 2d = 8, giving 4, 12, 20
    /// and so on. A rock at 4 therefore ends at 12 (3 × 4), and rocks at 4 and 12 end at 20 (5 ×
    /// 4). After 20 extensions the factor is 1 + 2 × 20 = 41, so x = 164.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1)]
    [InlineData(new[] { 4f }, 3)]
    [InlineData(new[] { 4f, 12f }, 5)]
    // ground that never frees up: the search gives up after 20 extensions, keeping the last candidate
    [InlineData(new[] { -1f }, 41)]
    public void The_flight_target_is_pushed_on_by_2d_while_the_ground_is_blocked(float[] blockedAt, int multiples)
    {
        using var w = new WildWorld(husky: false, screen: false, extra: world =>
        {
            foreach (float x in blockedAt)
            {
                var rock = new GameObject("Rock");
                var c = rock.AddComponent<BoxCollider>();
                // A negative entry is a marker, not a position: it makes one slab reaching 500
                // units each way, which still covers the last candidate at 164.
                bool everywhere = x < 0;
                rock.Transform.Position = everywhere ? new Vector3(0, 0.5f, 0) : new Vector3(x, 0.5f, 0);
                c.Size = everywhere ? new Vector3(1000, 1, 1000) : new Vector3(1, 1, 1);
            }
        });
        var a = w.Bare();
        var pet = new GameObject("Pet");
        pet.Transform.Position = new Vector3(-10, 0, 0);
        a.evadeTransform = pet.Transform;
        // d = (10, 0, 0) × 0.4 × 1 s = 4 along x
        var target = a.FlightTarget(1f);
        Assert.Equal(4f * multiples, target.X, 3);
        Assert.Equal(0f, target.Z, 3);
    }

    /// <summary>
    /// The ground reaches only 100 units from the origin, so nothing lies under an animal at 500.
    /// The flight step is (500 - 490) × 0.4 = 4, and 504 shows that no extension was added.
    /// </summary>
    [Fact]
    public void Ground_without_any_collider_counts_as_free()
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare(at: new Vector3(500, 0, 500));
        var pet = new GameObject("Pet");
        pet.Transform.Position = new Vector3(490, 0, 500);
        a.evadeTransform = pet.Transform;
        Assert.Equal(504f, a.FlightTarget(1f).X, 3);
    }

    /// <summary>
    /// Builds something for a sensor or a pursuer to meet. The body is kinematic, so it stays where
    /// the test puts it. The animal animator marks it as a pet to chase, and the blood bar gives it
    /// health to bite; either can be left out.
    /// </summary>
    private static GameObject Intruder(WildWorld w, int layer, bool withAnimalAnimator, bool withBlood, Vector3 at)
    {
        GameObject go = null!;
        w.Host.Engine.Build(() =>
        {
            go = new GameObject("Intruder") { Layer = layer };
            go.Transform.Position = at;
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            if (withAnimalAnimator) go.AddComponent<AnimalAnimator>();
            if (withBlood) go.AddComponent<PlayerBloodBar>();
        });
        w.Host.Step();
        return go;
    }

    /// <summary>
    /// Hangs a trigger sphere of radius 3 on the animal, centred on it because the child keeps a
    /// zero local position. An intruder at x = 2 is inside, those at 8 and 9 are outside.
    /// </summary>
    private static TriggerSensor Sensor(WildWorld w, SceneWildAnimalAction a, State state, bool panda = false)
    {
        TriggerSensor s = null!;
        w.Host.Engine.Build(() =>
        {
            var go = new GameObject("Sensor") { Layer = GameLayers.Animal };
            go.Transform.SetParent(a.Transform, false);
            var zone = go.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = 3f;
            s = go.AddComponent<TriggerSensor>();
            s.wildAniaml = a;
            // A bit mask, not a layer index, hence the shift.
            s.tiggerLayer = 1 << Layers.Player;
            s.sensorState = state;
            s.isPanda = panda;
        });
        w.Host.Step();
        return s;
    }

    private sealed class FakeAI : IWildAI
    {
        public Transform? Target { get; set; }
    }

    /// <summary>
    /// Layer 0 is not in the sensor's mask, so that intruder leaves the animal at Nono.
    /// </summary>
    [Theory]
    [InlineData(State.Evade, Layers.Player, false, State.Evade)]
    [InlineData(State.Evade, 0, false, State.Nono)]
    [InlineData(State.Pursue, Layers.Player, true, State.Pursue)]
    // only a pet is chased: nothing with an animal animator, no chase
    [InlineData(State.Pursue, Layers.Player, false, State.Nono)]
    public void A_sensor_sets_the_animals_state_on_entry_and_calms_it_on_exit(State sensorState, int layer, bool pet, State entered)
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare(at: new Vector3(0, 0.5f, 0));
        Sensor(w, a, sensorState);
        // The intruder starts outside the sphere, so that moving it to x = 2 is a real entry.
        var who = Intruder(w, layer, pet, withBlood: pet, new Vector3(8, 0.5f, 0));
        who.Transform.Position = new Vector3(2, 0.5f, 0);
        w.Host.Step(2);
        Assert.Equal(entered, a.m_state);
        if (entered == State.Pursue)
        {
            Assert.Same(who.Transform, a.pursueTransform);
            Assert.Same(who.GetComponent<PlayerBloodBar>(), a.playerBlood);
        }
        if (entered == State.Evade) Assert.Same(who.Transform, a.evadeTransform);

        who.Transform.Position = new Vector3(9, 0.5f, 0);
        w.Host.Step(2);
        Assert.Equal(State.Nono, a.m_state);
    }

    /// <summary>
    /// With isPanda set, the sensor writes the target to the AI controller instead of the animal,
    /// whose own state stays Nono throughout.
    /// </summary>
    [Fact]
    public void A_panda_sensor_points_the_AI_controller_at_the_pet_and_lets_go_on_exit()
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare(at: new Vector3(0, 0.5f, 0));
        var s = Sensor(w, a, State.Pursue, panda: true);
        var ai = new FakeAI();
        s.aiControl = ai;
        var who = Intruder(w, Layers.Player, true, true, new Vector3(8, 0.5f, 0));
        who.Transform.Position = new Vector3(2, 0.5f, 0);
        w.Host.Step(2);
        Assert.Same(who.Transform, ai.Target);
        Assert.Equal(State.Nono, a.m_state);
        who.Transform.Position = new Vector3(9, 0.5f, 0);
        w.Host.Step(2);
        Assert.Null(ai.Target);
    }

    /// <summary>
    /// The range includes its edge: 5 units still bites, 6 does not. Three steps cost 10 life once,
    /// so the bite does not repeat on each step.
    /// </summary>
    [Theory]
    [InlineData(4f, true, 90f)]
    [InlineData(5f, true, 90f)]
    [InlineData(6f, true, 100f)]
    // a pet already down is not bitten again
    [InlineData(4f, false, 100f)]
    public void A_pursuer_bites_the_pet_within_5_units(float distance, bool alive, float lifeAfter)
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare();
        var pet = Intruder(w, 0, true, true, new Vector3(0, 0, distance));
        var blood = pet.GetComponent<PlayerBloodBar>()!;
        if (!alive) blood.death = true;
        a.SetState(pet.Transform, State.Pursue);
        w.Host.Step(3);
        Assert.Equal(alive ? lifeAfter : 100f, blood.life);
    }

    /// <summary>
    /// SetState leaves playerBlood null for a target without a blood bar, and the steps that follow
    /// must cope with that without logging an error.
    /// </summary>
    [Fact]
    public void A_pursued_transform_without_health_is_not_bitten()
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare();
        var pet = Intruder(w, 0, true, false, new Vector3(0, 0, 2f));
        a.SetState(pet.Transform, State.Pursue);
        w.Host.Step(3);
        Assert.Null(a.playerBlood);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A hit of 10 against life 5 kills first. The later SetState must then change nothing, or a
    /// corpse would start to flee.
    /// </summary>
    [Fact]
    public void A_dead_animal_ignores_its_sensors()
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Bare();
        a.life = 5f;
        a.getDamaged(new WildDamage(Vector3.UnitX, 10f));
        a.SetState(new GameObject("Pet").Transform, State.Evade);
        Assert.True(a.Death);
        Assert.Equal(State.Nono, a.m_state);
    }

    [Fact]
    public void A_carried_body_stays_out_of_view_and_goes_once_dropped_and_out_of_view_again()
    {
        using var w = new WildWorld(husky: false, screen: false);
        var deer = w.Animal("Deer_01", Vector3.Zero);
        var spawner = new FakeSpawner();
        deer.spawn = spawner;
        var corn = deer.GetComponent<CornController>()!;
        // Taken now because the object is compared after its removal, when it can no longer be
        // reached through the live animal.
        var body = deer.GameObject;
        var holder = new GameObject("Mouth");
        w.Host.Step();

        // The camera stands at (0, 8, -16). Facing the origin shows the deer; facing z = -100 puts
        // it behind the camera. Two steps let the change of view reach the animal.
        void Look(bool at)
        {
            w.Camera.Transform.LookAt(at ? Vector3.Zero : new Vector3(0, 8, -100));
            w.Host.Step(2);
        }

        // a living animal stops thinking out of view and starts again in view
        Look(false);
        Assert.False(deer.Enabled);
        Look(true);
        Assert.True(deer.Enabled);

        deer.getDamaged(new WildDamage(Vector3.UnitX, 1000f));
        // The body has to be picked up before the camera turns away, since a dead animal that
        // nobody carries is removed when it leaves the view.
        corn.SetMouseOn(holder.Transform, false);
        Look(false);
        Assert.True(deer.Exists());

        Look(true);
        corn.SetMouseDown();
        Look(false);
        Assert.False(body.Exists());
        Assert.Equal([body], spawner.Removed);
    }
}
