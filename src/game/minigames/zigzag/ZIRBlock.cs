/*
 * Turns a trigger contact into messages, an animation, a sound and, if so configured, the removal
 * of the object. OnTriggerEnter ignores colliders without the touch tag, and the effects on score
 * or vehicle come only from the functions listed in touchFunctions.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;

namespace Zigzag;

/// <summary>A touchable object of the road: gems score, edges and cones crash the vehicle.</summary>
public sealed class ZIRBlock : Behaviour
{
    public string touchTargetTag = "Player";
    public Types.TouchFunction[] touchFunctions = [];
    public int removeAfterTouches;
    public bool isRemovable;
    public AnimationClip? hitAnimation;
    public AudioClip? soundHit;
    public string soundSourceTag = "GameController";
    public GameObject? deathEffect;

    /// <summary>
    /// Decided once from the starting count: with 0 or less the block outlasts any number of
    /// touches.
    /// </summary>
    protected override void Start() => isRemovable = removeAfterTouches > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(touchTargetTag)) return;
        foreach (var f in touchFunctions)
            if (!string.IsNullOrEmpty(f.targetTag) && !string.IsNullOrEmpty(f.functionName))
                GameObject.FindWithTag(f.targetTag)?.SendMessage(f.functionName, f.functionParameter, false);
        var anim = GetComponent<Host.Animation.Animation>();
        if (anim != null && hitAnimation != null)
        {
            // The clip has to be on the animation before it can be played by name. Stop before
            // Play makes a repeated touch start it over.
            if (anim[hitAnimation.Name] == null) anim.AddClip(hitAnimation, hitAnimation.Name);
            anim.Stop(hitAnimation.Name);
            anim.Play(hitAnimation.Name);
        }
        if (isRemovable)
        {
            removeAfterTouches--;
            // With a count of 2 the first touch leaves 1 and the second reaches 0 and destroys the
            // block.
            if (removeAfterTouches <= 0)
            {
                if (deathEffect != null) Instantiate(deathEffect, Transform.Position + new Vector3(0, 0.5f, 0), Transform.Rotation);
                Destroy(GameObject);
            }
        }
        // The sound plays on the tagged object's source, so destroying this block does not cut it
        // off.
        if (soundHit != null && soundSourceTag.Length > 0)
            GameObject.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(soundHit);
    }
}
