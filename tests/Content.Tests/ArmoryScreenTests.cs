namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The armory as the authored screen shows it.</summary>
public sealed class ArmoryScreenTests : GameTest
{
    private static string Word(WeaponSimpleView v) => v.equipText!.text;

    [Fact]
    public void OnlyTheCarriedWeaponSaysEquipped()
    {
        PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
        GameContent.Register();
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        Game.mainUI!.ButtonActiveState(UITYPE.ARMORY, false);
        Frames(3);
        var owned = EngineObject.FindObjectsOfType<WeaponSimpleView>().Where(static v => v.isUnlocked).ToList();
        Assert.NotEmpty(owned);
        var carried = owned.Single(static v => v.weaponType == ArmoryWeapon.currentWeapon);
        Assert.Equal("EQUIPPED", Word(carried));
        Assert.All(owned.Where(v => v != carried), static v => Assert.Equal("EQUIP", Word(v)));
        // Pressing it again keeps it.
        carried.EquipWeapon();
        Assert.Equal(("EQUIPPED", carried.weaponType), (Word(carried), ArmoryWeapon.currentWeapon));

        // A second owned weapon, equipped: the words change places.
        var other = EngineObject.FindObjectsOfType<WeaponSimpleView>().First(v => v != carried);
        UnlockableTree.saveItemDatas[(int)other.itemType].isUnlocked = true;
        other.UpdateUnLock();
        other.EquipWeapon();
        Frames(2);
        Assert.Equal(("EQUIPPED", other.weaponType), (Word(other), ArmoryWeapon.currentWeapon));
        Assert.Equal("EQUIP", Word(carried));
    }
}
