/*
 * Reacts to thrown items that enter a rival eagle's trigger: it flashes the material, plays a
 * sound, switches the target's animation, updates the counters and destroys the item. Flash runs
 * as a routine across frames, using the emission keyword that Start turned on. Separately, Update
 * swaps the trail materials once when changeMaterial is set.
 */
using System.Collections;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;

namespace Game.Flying;

/// <summary>A rival eagle: a thrown item makes it flash, lose its target's track and count as beaten once more.</summary>
public sealed class EagleBotLogic : Behaviour
{
    public GameObject? Eagle;
    public int Crashes;
    public int EagleNum = 1;
    public Material? MainMat, NewMat;
    public GameObject[] Trails = [];
    public bool changeMaterial;
    public AudioClip? EagleBroken;
    public GameLogic? gl;
    /// <summary>The target this rival follows (its animation is the one told it lost the eagle).</summary>
    public GameObject? Target;

    protected override void Start()
    {
        gl ??= FindObjectOfType<GameLogic>();
        MainMat?.EnableKeyword("_EMISSION");
    }

    protected override void Update()
    {
        // A one-shot request: the swap runs on the next Update, then the flag is cleared.
        if (!changeMaterial) return;
        foreach (var t in Trails)
        {
            var r = t.Exists() ? t.GetComponent<Renderer>() : null;
            if (r != null && NewMat != null) r.SharedMaterial = NewMat;
        }
        changeMaterial = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Item") || other.GameObject.IsDestroyed) return;
        StartRoutine(Flash());
        if (EagleBroken != null) GetComponent<AudioSource>()?.PlayOneShot(EagleBroken, 1f);
        // Crashes counts up while gl.EaglesBeated counts down, one per item; hits are not capped
        // here.
        Crashes += 1;
        var anim = Target.Exists() ? Target.GetComponent<Animation>() : null;
        anim?.CrossFade(EagleNum == 1 ? "FishModeTargetLost1" : "FishModeTargetLost2", 1f);
        if (gl != null) gl.EaglesBeated -= 1;
        Destroy(other.GameObject);
    }

    private IEnumerator Flash()
    {
        MainMat?.SetColor("_EmissionColor", Color.White);
        yield return new WaitSeconds(0.2f);
        MainMat?.SetColor("_EmissionColor", Color.Black);
    }
}
