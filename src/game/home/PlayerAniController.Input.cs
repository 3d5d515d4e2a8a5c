/*
 * Turns one pointer's press and release into pet reactions. Update polls the pointer each frame; a
 * press on the pet reacts at once, while a press elsewhere leaves isCanClick set so that the
 * release decides between a tree, floor or prop tap and a sideways swipe. Touches and swipes both
 * end in ClickPartsAni, which sets the animator, interrupts voice repeat and raises the events.
 * Walks and climbs are only announced here, through MoveComplete with ClickPoint already set.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Anim;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.Tweens;

namespace Game.Home;

/// <summary>Presses, releases and swipes: touch reactions, tree and floor taps, prop taps.</summary>
public sealed partial class PlayerAniController
{
    // ================================================================ input

    protected override void Update()
    {
        // While the pet moves, input is dropped for all kinds but the raccoon and the squirrel.
        if (isMove && CurrentPlayerType != PlayerType.Raccoon && CurrentPlayerType != PlayerType.Squirrel) return;

        ReadPointer(out bool press, out bool release, out Vector2 pointer);
        if ((press || release) && PlayerPrefsKey.IsMouseOverUI)
        {
            // Disarms the gesture, so a press begun over the UI cannot end as a tap or swipe in
            // the scene.
            isCanClick = false;
            return;
        }
        if (PlayerPrefsKey.IsMouseOvePlexi) return;

        if (press) OnPress(pointer);
        if (release && isCanClick) OnRelease(pointer);
    }

    // The mouse, else the first touch.
    private static void ReadPointer(out bool press, out bool release, out Vector2 position)
    {
        press = Input.GetMouseButtonDown(0);
        release = Input.GetMouseButtonUp(0);
        position = Input.PointerPosition;
        // Touch is read only in frames without a mouse button event, so the mouse wins when both
        // report.
        if (press || release || Input.TouchCount == 0) return;
        var t = Input.GetTouch(0);
        press = t.Phase == TouchPhase.Began;
        release = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        position = t.Position;
    }

    private void OnPress(Vector2 pointer)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        isCanClick = true;
        TouchBegin = new Vector3(pointer, 0f);
        var ray = cam.ScreenPointToRay(pointer);
        // Missing the pet leaves isCanClick true, which hands the gesture to OnRelease.
        if (!Physics.Raycast(ray, out var touched, RayLength, Layers.GetMask(GameLayers.PlayerAniName))) return;
        int type = TouchTypeOf(touched.Collider.Name);
        if (type > 0) ClickPartsAni(type);
        // The press is used up even when the collider's name maps to no touch type.
        isCanClick = false;
    }

    /// <summary>Touch type of a collider name ("Head" 1 … "Belly2" 8); 0 for any other name.</summary>
    public static int TouchTypeOf(string colliderName) => colliderName switch
    {
        "Head" or "Head2" => 1,
        "Belly" => 2,
        "LeftFeet" => 3,
        "RightFeet" => 4,
        "Belly2" => 8,
        _ => 0,
    };

    private void OnRelease(Vector2 pointer)
    {
        // Releases during the entry animation or a transition on layer 0 are ignored, since a
        // reaction would cut into them.
        if (playerAni.Exists() && (CurrentIs(PetAnimators.TagEnterGame) || playerAni.IsInTransition(0))) return;

        float moved = Vector2.Distance(pointer, new Vector2(TouchBegin.X, TouchBegin.Y));
        // On a 480 px wide screen the slop is 480 × 0.00625 = 3 px.
        bool still = moved <= Screen.Width * TapSlopPerWidth;
        var cam = Camera.Main;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(pointer);
            // The layers are tried in the order tree, floor, prop, and a hit on one keeps the
            // later ones from being tested.
            if (Physics.Raycast(ray, out var tree, RayLength, Layers.GetMask(GameLayers.TreeName)))
            {
                if (CurrentScene == SceneType.OutDoor && tree.GameObject.Layer == Layers.NameToLayer(GameLayers.TreeName) && !canClimb)
                {
                    Log.Info("ClickTree");
                    if (still)
                    {
                        // Both fields are written before the event, so its handlers already see
                        // climb mode and the target.
                        canClimb = true;
                        ClickPoint = tree.Transform.Position;
                        RaiseMoveComplete(-3);
                        isCanClick = false;
                        return;
                    }
                }
            }
            else if (Physics.Raycast(ray, out var land, RayLength, Layers.GetMask(GameLayers.MoveLandName)))
            {
                // In climb mode a release over the floor does nothing until the pet is grounded;
                // then it ends the mode, even if the pointer moved too far for a tap.
                if (canClimb)
                {
                    if (!isGrounded) return;
                    canClimb = false;
                }
                if (CurrentPlayerType == PlayerType.Tiger) return;
                if (CurrentScene == SceneType.OutDoor && land.GameObject.Layer == Layers.NameToLayer(GameLayers.MoveLandName) && still)
                {
                    ClickPoint = land.Point;
                    if (ClickParticle.Exists())
                    {
                        ClickParticle.Transform.Position = land.Point + new Vector3(0f, 0.1f, 0f);
                        ClickParticle.Play();
                    }
                    EyeOpen();
                    RaiseMoveComplete(-2);
                    isCanClick = false;
                    return;
                }
            }
            else if (Physics.Raycast(ray, out var item, RayLength, Layers.GetMask(GameLayers.ItemName)) && CurrentScene == SceneType.OutDoor)
            {
                switch (item.GameObject.Name)
                {
                    case "Bamboo": AnimalAniSet("1"); break;
                    case "BambooShoots": AnimalAniSet("2"); break;
                    case "Penguins": AnimalAniSet("3"); break;
                }
            }
        }

        // MoveDistance is 80 at 480 px width, so a drag from x 300 to 200 gives -100 and turn type
        // 5.
        float dx = pointer.X - TouchBegin.X;
        if (dx < -MoveDistance) ClickPartsAni(5);
        else if (dx > MoveDistance) ClickPartsAni(6);
    }

    // ================================================================ touches

    /// <summary>The touch reaction of <paramref name="type"/> (1 head … 8 second belly).</summary>
    public void ClickPartsAni(int type)
    {
        if (CurrentIs(PetAnimators.TagBigAction) || CurrentIs(PetAnimators.TagEnterGame)) return;
        // Set ahead of the trigger, so the animator has the new type when it enters the touch
        // state.
        SetInt(PetAnimators.TouchType, type);
        // Must precede PlayAudio: entering PlayAction stops the voice source and would cut off the
        // touch sound.
        SetRepeat(RepeatStateMachine.AnimalsStates.PlayAction);
        ResetPlayerIdlePos();
        // Inside a touch state the trigger is skipped; only the changed integer tells the animator
        // of the new type.
        if (playerAni.Exists() && !CurrentIs(PetAnimators.TagPartsAni)) playerAni.SetTrigger(PetAnimators.EnterTouch);

        // Repeating the touch that is still playing restarts neither sound nor spin.
        // GetCurrentPartsType reports at most 6, so type 8 counts as new each time.
        if (type != GetCurrentPartsType())
        {
            PlayAudio(TouchSound(type), true);
            if (CurrentPlayerType is PlayerType.Fox or PlayerType.Cat)
            {
                if (type == 6) Transform.RotateBy(new Vector3(0f, -360f, 0f), SpinSeconds).SetEase(Ease.Linear);
                else if (type == 5) Transform.RotateBy(new Vector3(0f, 360f, 0f), SpinSeconds).SetEase(Ease.Linear);
            }
            TouchCall?.Invoke(this, type);
        }
        ParticleSet?.Invoke(this, 0);
        // Touch types 1 to 8 become 6 to 13, clear of the negative codes for entry (-1), floor
        // (-2) and tree (-3).
        RaiseMoveComplete(type + 5);
    }

    /// <summary>
    /// Types 1 to 6 take clips 0 to 5, type 7 the last clip and type 8 clip 7. With seven clips,
    /// type 8 falls outside the array and gives null, which PlayAudio ignores.
    /// </summary>
    private AudioClip? TouchSound(int type)
    {
        var clips = TouchActions;
        if (clips == null || clips.Length == 0) return null;
        int i = type switch
        {
            >= 1 and <= 6 => type - 1,
            7 => clips.Length - 1,
            8 => 7,
            _ => -1,
        };
        return i >= 0 && i < clips.Length ? clips[i] : null;
    }

    /// <summary>Raises <see cref="MoveComplete"/> with <paramref name="type"/> (for animation events).</summary>
    public void IdleAnimation(int type) => RaiseMoveComplete(type);
}
