/*
 * Opens the armory from the garage scene and checks its weapon buttons. The test reads the word
 * and the pressable state of each owned weapon's button, equips another weapon and expects the two
 * to change places, then compares the upgrade arrow's colour with its button's at two amounts of
 * money.
 */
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
        // Single also fails when no view or more than one shows the current weapon.
        var carried = owned.Single(static v => v.weaponType == ArmoryWeapon.currentWeapon);
        Assert.Equal(("EQUIPPED", false), (Word(carried), carried.equipButton!.interactable));
        Assert.All(owned.Where(v => v != carried), static v => Assert.Equal(("EQUIP", true), (Word(v), v.equipButton!.interactable)));
        // A press on it reaches nothing.
        Assert.False(UiQuery.CanClick(carried.equipButton.gameObject));

        // A second owned weapon, equipped: the words change places.
        var other = EngineObject.FindObjectsOfType<WeaponSimpleView>().First(v => v != carried);
        // The view may belong to a weapon not owned yet, so the saved flag is set first and
        // UpdateUnLock then brings the view in line before it is equipped.
        UnlockableTree.saveItemDatas[(int)other.itemType].isUnlocked = true;
        other.UpdateUnLock();
        other.EquipWeapon();
        Frames(2);
        Assert.Equal(("EQUIPPED", other.weaponType, false), (Word(other), ArmoryWeapon.currentWeapon, other.equipButton!.interactable));
        Assert.Equal(("EQUIP", true), (Word(carried), carried.equipButton.interactable));

        // The upgrade arrow stands out from its button whether the price is in reach or not.
        foreach (var money in new[] { 0, 1_000_000 })
        {
            GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY] = money;
            carried.CheckUpgradeButtonPrice();
            var (arrow, button) = (carried.arrowImage!.color, carried.buttonImage!.color);
            // Sum of the three channel differences, from 0 to 3 with alpha left out. A gap of 0.2
            // in each channel gives 0.6 and passes.
            var apart = Mathf.Abs(arrow.r - button.r) + Mathf.Abs(arrow.g - button.g) + Mathf.Abs(arrow.b - button.b);
            Assert.True(apart > 0.5f, $"money {money}: arrow {arrow} on button {button}");
        }
    }
}
