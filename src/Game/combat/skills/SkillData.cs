namespace IronRails.Game;

public enum SKILLTYPE
{
    GRANADE = 0,
    COMBAT_DRONE = 1,
    KNIFE = 2,
    LAST = 3,
}

public enum DRONESTATE
{
    EMPTY = 0,
    INIT = 1,
    TOPOINT = 2,
    FIRE = 3,
    FLYUP = 4,
    DESTROY = 5,
}

/// <summary>One skill as authored: what it spawns, its tree item, icon and cooldown.</summary>
[Serializable]
public sealed class SkillData
{
    public Skill? skill;
    public string skillName = "";
    public SKILLTYPE skillType;
    public UNLOCKABLE_ITEM itemType;
    public Sprite? icoSprite;
    public float cooldown = 10f;
    public bool isPassive;
    public bool isUnlocked;
}

/// <summary>The skills of the game, by type, filled once per process from the first library created.</summary>
public sealed class SkillLibrary : Component
{
    public SkillData[] baseSkillData = [];

    public static SkillData?[] skillData = new SkillData?[(int)SKILLTYPE.LAST];
    public static bool isInit;

    /// <summary>Skills used in the running level (active uses and knife strikes).</summary>
    public static int usedCount;

    protected override void Awake()
    {
        if (isInit)
        {
            return;
        }
        isInit = true;
        foreach (var data in baseSkillData)
        {
            var i = (int)(data?.skillType ?? SKILLTYPE.LAST);
            if (data is not null && i >= 0 && i < skillData.Length)
            {
                skillData[i] = data;
            }
        }
    }

    public static SkillData? GetSkillData(SKILLTYPE type) => (int)type >= 0 && (int)type < skillData.Length ? skillData[(int)type] : null;

    public static void ResetStatics()
    {
        skillData = new SkillData?[(int)SKILLTYPE.LAST];
        isInit = false;
        usedCount = 0;
    }
}

/// <summary>One use of a skill, spawned at the player and removed when it has acted.</summary>
public abstract class Skill : Component
{
    public abstract void Init();

    public virtual void SetSkillView(SkillView view)
    {
    }
}
