/*
 * Loads the meta scene, opens the tech tree through the main UI and checks what the tree draws:
 * the marks on an owned weapon, and the icon that flies when a price is paid. Both tests set the
 * no-tutorial key before the scene loads, and let frames run after loading and after opening,
 * before they read GamePlay.unlockableTree.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The marks on the tech tree's items, as the authored tree shows them.</summary>
public sealed class TreeMarkTests : GameTest
{
    [Fact]
    public void AnOwnedWeaponIsMarkedOnlyWhenAnUpgradeCanBePaid()
    {
        PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
        GameContent.Register();
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        // The vault is emptied before the tree opens, so the weapon is unlocked with no money for
        // an upgrade.
        GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY] = 0;
        Game.mainUI!.ButtonActiveState(UITYPE.UNLOACKABLE_TREE, false);
        Frames(3);
        var tree = GamePlay.unlockableTree!;
        // Only a weapon that is still locked and has an upgrade will do, since the test unlocks it
        // itself.
        var weapon = tree.unlockableTreeLevelViews.SelectMany(static l => l.itemsView)
            .First(static v => v.unlockableItem is not null && v.unlockableItem.IsWeaponUpgradeable(out _) && !v.isUnlocked);
        weapon.Unlock();
        Assert.False(weapon.unlockingImage!.gameObject.activeSelf);
        Assert.False(weapon.upgradeImage!.gameObject.activeSelf);

        GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY] = 1_000_000;
        // Money was written straight into the array, so the marks are refreshed by this call, and
        // no frame passes before they are read.
        tree.UpdateCanBuy();
        Assert.True(weapon.upgradeImage.gameObject.activeSelf);
        Assert.Same(tree.activeGreenSprite, weapon.upgradeImage.sprite);
    }

    [Fact]
    public void ThePaidResourceFliesAsAnIconNotAcrossTheWholeScreen()
    {
        PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
        GameContent.Register();
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        Game.mainUI!.ButtonActiveState(UITYPE.UNLOACKABLE_TREE, false);
        Frames(3);
        var tree = GamePlay.unlockableTree!;
        // Items without a price are passed over because price[0] is read next.
        var item = tree.unlockableTreeLevelViews.SelectMany(static l => l.itemsView)
            .Select(static v => v.unlockableItem).First(static i => i is not null && i.price.Length > 0)!;
        tree.SpawnResourceSpendView(item.price[0].resource, item);
        var icon = tree.spendResourceHolder!.GetComponentInChildren<SpendResourceView>()!;
        var rect = icon.GetComponent<RectTransform>()!.rect;
        Assert.Equal(90f, rect.width, 1);
        Assert.Equal(90f, rect.height, 1);
    }
}
