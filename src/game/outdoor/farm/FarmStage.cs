using System.Collections;
using System.Numerics;
using Host;

namespace Game.Outdoor.Farm;

/// <summary>
/// Developer staging for screenshots (the setting "debug.open-panel"): "carry" (the goat picks up a cob and trots off
/// with it), "run" (the pet runs ahead), "sleep", "howl".
/// </summary>
public sealed class FarmStage : Behaviour
{
    public static readonly string[] Moments = ["carry", "run", "sleep", "howl"];
    public GoatOutDoorUI? goat;
    public FoxOutDoorUI? fox;
    public RabbitsOutDoorUI? rabbits;
    public Transform? cob;

    public void Play(string moment) => StartRoutine(Run(moment));

    private IEnumerator Run(string moment)
    {
        yield return new WaitSeconds(0.2f);
        var device = TouchInput.Active;
        // the screens make their pets as they wake, after the scene's set-up
        var pet = goat.Exists() ? goat.Goat : fox.Exists() ? fox.Fox : rabbits.Exists() && rabbits.Rabbit.Exists() ? rabbits.Rabbit.GameObject : null;
        var loco = pet.Exists() ? pet.GetComponent<Host.Locomotion.AnimalLocomotion>() : null;
        switch (moment)
        {
            case "carry" when goat.Exists() && goat.goatController.Exists() && cob.Exists():
                cob.Position = goat.goatController.Transform.Position;
                yield return null;
                yield return null;
                goat.ButtonLickClick();
                device.SetWidgetStick(new Vector2(0.35f, 0.7f));
                yield return new WaitSeconds(0.8f);
                device.SetWidgetStick(Vector2.Zero);
                break;
            case "run":
                if (loco.Exists()) loco.SelectSpeed(3);
                device.SetWidgetStick(new Vector2(0.2f, 1f));
                yield return new WaitSeconds(0.9f);
                device.SetWidgetStick(Vector2.Zero);
                break;
            case "sleep" when loco.Exists():
                loco.PlayAction(6);
                break;
            case "howl" when loco.Exists():
                loco.PlayAction(1);
                break;
        }
    }
}
