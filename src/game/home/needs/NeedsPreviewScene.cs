/*
 * Builds a small stage with a camera, light, floor and primitive-shaped pet, then hands the pet to
 * NeedsSetup.Attach, which adds the thought bubble and its manager, so the bubble can be viewed
 * without the home scene.
 */
using System.Numerics;
using Game.Shell;
using Host;
using Host.Rendering;

namespace Game.Home;

// Temporary look-check scene for the bubble until the home scene exists.
internal static class NeedsPreviewScene
{
    [Game.Scenes.Scene("NeedsPreview")]
    private static void Build(Engine e)
    {
        // The bubble is projected through Camera.Main, so this camera carries the main tag.
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        camGo.Transform.Position = new Vector3(0f, 1.6f, -4.2f);
        camGo.Transform.Rotation = Rot.LookRotation(new Vector3(0f, 0.8f, 0f) - camGo.Transform.Position);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Rot.Euler(50f, 30f, 0f);
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor", new Material(Color.Hex("#E9D8B8")));
        floor.Transform.LocalScale = new Vector3(4f, 1f, 4f);

        var pet = new GameObject("Pet");
        // Added before Attach so that Wire finds the controller at once and no NeedsPetLink search
        // is needed.
        pet.AddComponent<PlayerAniController>();
        var body = Primitives.Create(PrimitiveType.Capsule, "Body", new Material(Color.Hex("#C9CED6")));
        body.Transform.SetParent(pet.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // A quarter turn about X lays the capsule's Y axis along Z, making the 0.7 scale the
        // body's length.
        body.Transform.LocalRotation = Rot.Euler(90f, 0f, 0f);
        body.Transform.LocalScale = new Vector3(0.6f, 0.7f, 0.6f);
        // HeadOf matches the exact name "Head" on a collider's object; otherwise it falls back to
        // "CameraTarget", then the pet's root.
        var head = Primitives.Create(PrimitiveType.Sphere, "Head", new Material(Color.Hex("#C9CED6")));
        head.Transform.SetParent(pet.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.95f, -0.45f);
        head.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        pet.Transform.Rotation = Rot.Euler(0f, 180f, 0f);
        NeedsSetup.Attach(pet);
    }
}
