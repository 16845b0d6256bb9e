namespace IronRails.Game;

/// <summary>One slot of the weapon manager's list.</summary>
[Serializable]
public sealed class WeaponData
{
    public Weapon? weapon;
    public object? animatorOverrideController;
}
