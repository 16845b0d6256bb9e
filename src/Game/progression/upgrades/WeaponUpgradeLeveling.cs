namespace IronRails.Game;

public enum BUY_STATE
{
    AVAILABLE = 0,
    NOMONEY = 1,
    NOT_AVAILABLE = 2,
}

/// <summary>The upgrade price and building conditions of one parameter of a weapon.</summary>
[Serializable]
public sealed class WeaponParameterLeveling
{
    public WEAPON_PARAMETER parameter;
    public int priceByLevel = 100;

    /// <summary>Entry k is what buying level k + 1 waits for.</summary>
    public UnlockLevelCondition[] unlockLevelConditions = [];
}

/// <summary>One leveling entry per <see cref="WEAPON_PARAMETER"/>, indexed by its value.</summary>
[Serializable]
public sealed class WeaponUpgradeLeveling
{
    public WeaponParameterLeveling[] weaponLeveling = [];

    public WeaponParameterLeveling? Get(WEAPON_PARAMETER parameter)
    {
        var i = (int)parameter;
        return i >= 0 && i < weaponLeveling.Length ? weaponLeveling[i] : null;
    }

    /// <summary>Six entries of the same price, each with the same conditions.</summary>
    public static WeaponUpgradeLeveling Uniform(int priceByLevel, UnlockLevelCondition[] conditions)
    {
        var leveling = new WeaponUpgradeLeveling { weaponLeveling = new WeaponParameterLeveling[(int)WEAPON_PARAMETER.LAST] };
        for (var i = 0; i < leveling.weaponLeveling.Length; i++)
        {
            leveling.weaponLeveling[i] = new WeaponParameterLeveling
            {
                parameter = (WEAPON_PARAMETER)i,
                priceByLevel = priceByLevel,
                unlockLevelConditions = conditions,
            };
        }
        return leveling;
    }
}

/// <summary>The stored level of each parameter of one weapon type.</summary>
public sealed class WeaponUpgradeSaveData
{
    public int[] parameterLevel = new int[(int)WEAPON_PARAMETER.LAST];
}
