/*
 * Handles a touch wholly inside OnTriggerEnter. After the tag test it sends the messages, restarts
 * the hit animation, counts the touch and perhaps destroys the object, then plays the sound. Start
 * decides beforehand whether touches are counted.
 */
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;

namespace RoadCrossing;

/// <summary>
/// A touchable object: when a collider with <see cref="touchTargetTag"/> enters it, it sends its touch functions
/// (to the toucher with "TouchTarget", else to the object found by tag), and may be used up.
/// </summary>
public sealed class RCGBlock : Behaviour
{
    public const string TouchTarget = "TouchTarget";

    public string touchTargetTag = "Player";
    public Types.TouchFunction[] touchFunctions = [];
    public int removeAfterTouches;
    public bool isRemovable;
    public AnimationClip? hitAnimation;
    public AudioClip? soundHit;
    public string soundSourceTag = "GameController";
    public GameObject? deathEffect;

    /// <summary>
    /// Overwrites any preset flag; a count of 0 or less means the object is never used up.
    /// </summary>
    protected override void Start() => isRemovable = removeAfterTouches >= 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(touchTargetTag)) return;
        foreach (var f in touchFunctions)
        {
            if (string.IsNullOrEmpty(f.functionName)) continue;
            // The toucher receives this object's Transform; tagged targets receive
            // functionParameter.
            if (f.targetTag == TouchTarget) other.GameObject.SendMessage(f.functionName, Transform, false);
            else if (!string.IsNullOrEmpty(f.targetTag))
                GameObject.FindWithTag(f.targetTag)?.SendMessage(f.functionName, f.functionParameter, false);
        }
        var anim = GetComponent<Host.Animation.Animation>();
        if (anim != null && hitAnimation != null)
        {
            if (anim[hitAnimation.Name] == null) anim.AddClip(hitAnimation, hitAnimation.Name);
            // Stopping first lets a touch during playback restart the clip.
            anim.Stop(hitAnimation.Name);
            anim.Play(hitAnimation.Name);
        }
        if (isRemovable)
        {
            removeAfterTouches--;
            // A count of 2 survives the first touch and is destroyed on the second.
            if (removeAfterTouches <= 0)
            {
                if (deathEffect != null) Instantiate(deathEffect, Transform.Position, Transform.Rotation);
                Destroy(GameObject);
            }
        }
        // Uses the tagged object's source, which outlives this one's destruction.
        if (soundHit != null && soundSourceTag.Length > 0)
            GameObject.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(soundHit);
    }
}
