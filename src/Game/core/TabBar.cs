/*
 * Awake hides the whole row before ActiveTab shows the starting tab; from then on currentTab, -1
 * until a tab is chosen, tells ActiveTab which object to switch off.
 */
namespace IronRails.Game;

/// <summary>A small tab switcher: one tab object shown at a time.</summary>
public sealed class TabBar : Component
{
    public int activeTab;
    public GameObject?[] tabs = [];
    public int currentTab = -1;

    protected override void Awake()
    {
        HideTabs();
        ActiveTab(activeTab);
    }

    public void HideTabs()
    {
        foreach (var tab in tabs)
        {
            if (tab != null)
            {
                tab!.SetActive(false);
            }
        }
    }

    public void ActiveTab(int ID)
    {
        // Choosing the tab already open, or an index outside the array, changes nothing.
        if (ID < 0 || ID >= tabs.Length || ID == currentTab)
        {
            return;
        }
        if (currentTab >= 0 && tabs[currentTab] != null)
        {
            tabs[currentTab]!.SetActive(false);
        }
        currentTab = ID;
        if (tabs[ID] != null)
        {
            tabs[ID]!.SetActive(true);
        }
    }
}
