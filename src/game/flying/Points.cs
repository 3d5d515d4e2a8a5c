/*
 * Applies one collectable's effect to the shared GameLogic when a collider tagged Player enters.
 * The flags are tested in the order gold, green, radial, so the first one set decides, and none
 * set means the feather case. Spawning and ending are requested by setting fields on GameLogic,
 * whose AudioSource also plays the sound.
 */
using Host;
using Host.Audio;
using Host.Physics;

namespace Game.Flying;

/// <summary>A checkpoint ring (gold), a turbo feather (green), a speed ring (radial) or a blue feather (none set).</summary>
public sealed class Points : Behaviour
{
    public float Equ_Points;
    public bool gold_bonus, green_bonus, radial_target;
    public AudioClip? TB_sound;
    public GameObject? MainCamera;
    public GameLogic? gl;

    /// <summary>
    /// Set before the object is destroyed, so that a second player collider entering the trigger
    /// cannot score again.
    /// </summary>
    private bool _taken;

    protected override void Start()
    {
        MainCamera ??= Host.Rendering.Camera.Main?.GameObject;
        gl ??= MainCamera.Exists() ? MainCamera.GetComponent<GameLogic>() : FindObjectOfType<GameLogic>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || _taken) return;
        gl ??= FindObjectOfType<GameLogic>();
        if (gl == null) return;
        var voice = gl.GetComponent<AudioSource>();
        if (gold_bonus)
        {
            _taken = true;
            if (gl.GetPoints != null) voice?.PlayOneShot(gl.GetPoints, 0.4f);
            gl.Equ_Points += 500;
            gl.GoldBonus = true;
            gl.TimeBonus = 5;
            gl.Checkpoint_spawn = true;
            if (gl.ch_idx == 14) gl.EndedExploring = true;
            // When there is a parent, the whole parent object goes, not just this trigger.
            Destroy(Transform.Parent != null ? Transform.Parent.GameObject : GameObject);
        }
        else if (green_bonus)
        {
            _taken = true;
            gl.Equ_Points += 100;
            gl.TimeBonus = 5;
            gl.turbo = true;
            if (TB_sound != null) voice?.PlayOneShot(TB_sound, 1f);
            Destroy(GameObject);
        }
        else if (radial_target)
        {
            // This ring is switched off instead of destroyed and _taken stays false, so it works
            // again if it is reactivated.
            gl.Checkpoint_time_spawn = true;
            if (gl.GetPoints != null) voice?.PlayOneShot(gl.GetPoints, 0.3f);
            if (gl.ch_idx == 15) gl.ShowEnding = true;
            (Transform.Parent != null ? Transform.Parent.GameObject : GameObject).SetActive(false);
        }
        else
        {
            _taken = true;
            if (gl.GotFeather != null) voice?.PlayOneShot(gl.GotFeather, 0.3f);
            gl.Equ_Points += 300;
            gl.Feather_left -= 1;
            Destroy(GameObject);
        }
    }
}
