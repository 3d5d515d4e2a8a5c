using Host;
using Host.Locomotion;

namespace Game.Outdoor;

/// <summary>The outdoor animal buttons' view of the pet's <see cref="AnimalLocomotion"/> (on the same model).</summary>
public sealed class LocomotionButtons : Behaviour, IAnimalLocomotion
{
    public AnimalLocomotion? animal;

    protected override void Awake()
    {
        if (!animal.Exists()) animal = GetComponent<AnimalLocomotion>();
    }

    public void Jump() => animal?.Jump();
    public void PlayAction(int n) => animal?.PlayAction(n);
    public void SelectSpeed(int gear) => animal?.SelectSpeed(gear);
    public void SetActionNumber(int n) => animal?.SetActionNumber(n);
    public void Attack(int n) => animal?.Attack(n);
}
