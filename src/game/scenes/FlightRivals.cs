/*
 * Builds two rival eagles and returns them in a fixed order, red at index 0 and blue at index 1.
 * Each holder object carries the body, trigger, sound source, trails and the BotSpeed,
 * TurnToTarget and EagleBotLogic components, while the visible model hangs beneath it. BotSpeed is
 * made first because TurnToTarget needs a reference to it. The caller receives both holders fully
 * wired but switched off.
 */
using System.Numerics;
using Game.Art.Flying;
using Game.Flying;
using Host;
using Host.Physics;
using Host.Rendering;
using Animation = Host.Animation.Animation;

namespace Game.Scenes;

/// <summary>The two rival eagles of both levels, each on its named, "Bot"-tagged holder, hidden until their mission.</summary>
internal static class FlightRivals
{
    /// <summary>
    /// All three arrays are read at index 0 and 1, so each needs at least two entries; a shorter
    /// one throws partway through, when a holder already exists. Both birds start with the same
    /// heading.
    /// </summary>
    public static GameObject[] Build(Vector3[] starts, Quaternion heading, Transform[] targets, GameObject[] targetObjects)
    {
        var bots = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var look = i == 0 ? EagleModel.RivalRed : EagleModel.RivalBlue;
            var holder = new GameObject(i == 0 ? EaglesZone.Holder1 : EaglesZone.Holder2) { Tag = "Bot" };
            holder.Transform.SetPositionAndRotation(starts[i], heading);
            var rb = holder.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var col = holder.AddComponent<SphereCollider>();
            col.IsTrigger = true;
            col.Radius = 3.2f;
            var model = EagleModel.Build("Eagle", look, out var mat, 1.1f);
            model.Transform.SetParent(holder.Transform, false);
            var anim = model.GetComponentInChildren<Animation>()!;
            anim.Play(BotSpeed.FlyMain);
            holder.AddComponent<Host.Audio.AudioSource>().PlayOnAwake = false;
            var trails = new GameObject[2];
            for (int k = 0; k < 2; k++)
            {
                var t = new GameObject("Trail" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                t.Transform.SetParent(holder.Transform, false);
                // Index 0 gives x = -4 and index 1 gives x = 4, one trail on each side of the
                // holder's centre line.
                t.Transform.LocalPosition = new Vector3(k == 0 ? -4f : 4f, 0.2f, -0.4f);
                var tr = t.AddComponent<TrailRenderer>();
                tr.Time = 0.8f;
                tr.StartWidth = 0.25f;
                tr.MinVertexDistance = 1.5f;
                tr.StartColor = look.Body.WithAlpha(0.7f);
                tr.EndColor = look.Body.WithAlpha(0f);
                tr.SharedMaterial = new Material(Color.White) { Unlit = true, RenderQueue = Material.TransparentQueue };
                trails[k] = t;
            }
            var speed = holder.AddComponent<BotSpeed>();
            speed.Target = targets[i];
            speed.Eagle = model;
            speed.EagleAnim = anim;
            holder.AddComponent<TurnToTarget>().Bot = speed;
            var logic = holder.AddComponent<EagleBotLogic>();
            logic.Eagle = model;
            // Eagle numbers count from 1 while the arrays count from 0, so the red bird at index 0
            // is number 1.
            logic.EagleNum = i + 1;
            logic.MainMat = mat;
            logic.NewMat = new Material(Color.Hex("#FF1744")) { Unlit = true, RenderQueue = Material.TransparentQueue };
            logic.Trails = trails;
            logic.EagleBroken = FlightSounds.Bank("bounce");
            logic.Target = targetObjects[i];
            holder.SetActive(false);
            bots[i] = holder;
        }
        return bots;
    }
}
