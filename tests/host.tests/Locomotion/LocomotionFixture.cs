/*
 * Gives each locomotion test its own headless host with a floor, and builds the animals placed on
 * it. The host is created by a property initializer, so it is running before the constructor adds
 * the floor and before a derived test creates objects. Animal assembles the body, animator and
 * markers first and the locomotion component last. The test framework makes a new instance for
 * each test case and disposes it afterwards, so no objects pass from one test to the next.
 */
using System.Numerics;
using Host.Animation;
using Host.Locomotion;
using Host.Physics;
using Host.Testing;

namespace Host.Tests.Locomotion;

/// <summary>A flat floor and helpers to put locomotion animals on it; one physics step per frame.</summary>
public abstract class LocomotionFixture : IDisposable
{
    protected const float Dt = 0.02f;
    protected HeadlessHost Host { get; } = new(new HeadlessOptions { FrameSeconds = Dt, InMemoryPrefs = true });

    protected LocomotionFixture()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 unit thick and centred at -0.5, so its top lies at Y = 0, the height the
        // tests expect of a standing animal.
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    public enum BodyKind { Controller, Rigidbody, Bare }

    /// <summary>An animal standing at <paramref name="position"/> facing +Z, moved through <paramref name="body"/>.</summary>
    protected static AnimalLocomotion Animal(string name, Vector3 position, BodyKind body = BodyKind.Controller, bool withAnimator = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        switch (body)
        {
            case BodyKind.Controller:
                var cc = go.AddComponent<CharacterController>();
                cc.Radius = 0.4f;
                cc.Height = 1f;
                // Half the height of 1 below a centre of 0.52 leaves the capsule's bottom 0.02
                // above the animal's origin.
                cc.Center = new Vector3(0, 0.52f, 0);
                break;
            case BodyKind.Rigidbody:
                var col = go.AddComponent<CapsuleCollider>();
                col.Radius = 0.4f;
                col.Height = 1f;
                col.Center = new Vector3(0, 0.5f, 0);
                var rb = go.AddComponent<Rigidbody>();
                // Without frozen rotation the upright capsule could tip over under physics.
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                break;
        }
        // Animator and markers go on before AnimalLocomotion, so the component can find them when
        // it is added. A test that adds either later has to assign Anim or call RefreshPivots
        // itself.
        if (withAnimator) go.AddComponent<Animator>().RuntimeAnimatorController = Controller();
        LocomotionPivot.Add(go.Transform, LocomotionPivot.HipName, new Vector3(0, 0.5f, -0.4f), 0.7f);
        LocomotionPivot.Add(go.Transform, LocomotionPivot.ChestName, new Vector3(0, 0.5f, 0.4f), 0.7f);
        var a = go.AddComponent<AnimalLocomotion>();
        // Matches the 0.4 radius of both collider kinds above, so a bare animal has the same
        // girth.
        a.Radius = 0.4f;
        return a;
    }

    /// <summary>A controller with every parameter the component writes and one idle state.</summary>
    protected static RuntimeAnimatorController Controller()
    {
        var c = new RuntimeAnimatorController("Animal");
        c.AddFloat(AnimalLocomotion.ParamVertical);
        c.AddFloat(AnimalLocomotion.ParamHorizontal);
        c.AddFloat(AnimalLocomotion.ParamSpeed);
        c.AddInt(AnimalLocomotion.ParamGear);
        c.AddBool(AnimalLocomotion.ParamSprint);
        c.AddBool(AnimalLocomotion.ParamGrounded);
        c.AddBool(AnimalLocomotion.ParamStand);
        c.AddTrigger(AnimalLocomotion.ParamJump);
        c.AddInt(AnimalLocomotion.ParamStance);
        c.AddInt(AnimalLocomotion.ParamActionId);
        c.AddTrigger(AnimalLocomotion.ParamAction);
        c.AddInt(AnimalLocomotion.ParamAttackId);
        c.AddTrigger(AnimalLocomotion.ParamAttack);
        c.AddTrigger(AnimalLocomotion.ParamDamaged);
        c.AddBool(AnimalLocomotion.ParamDeath);
        c.AddTrigger(AnimalLocomotion.ParamClimb);
        c.AddBool(AnimalLocomotion.ParamClimbJump);
        c.BaseLayer.StateMachine.AddState("idle", new AnimationClip("idle") { WrapMode = WrapMode.Loop });
        return c;
    }

    /// <summary>
    /// Drops the height, so distances measure travel over the floor only.
    /// </summary>
    protected static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
