/*
 * Fills the cosmetics screen and keeps its preview tank in step with the picks. Start runs Init,
 * which sets up the thumbnails, then one entry per library pattern and decal, then the preview.
 * Entries are cloned from a template view and kept in lists, which the unlock refreshes walk
 * later. UpdateTank rebuilds the preview from scratch, while UpdateDecal and SetTankRotation alter
 * the one already standing.
 */
namespace IronRails.Game;

public sealed partial class Customizer
{
    public void Init()
    {
        InitTankViews();
        InitPatternViews();
        InitDecalsViews();
        if (cosmeticNotification != null && GamePlay.level > 2)
        {
            cosmeticNotification.SetActive(false);
        }
        UpdateTank();
    }

    public void InitTankViews()
    {
        foreach (var view in tankPickViews)
        {
            if (view != null)
            {
                view.Init();
            }
        }
    }

    public void InitPatternViews()
    {
        // Clearing comes before the template check, so a repeated call never doubles the entries
        // and a missing template leaves the list empty.
        foreach (var old in patternViewList)
        {
            Destroy(old.gameObject);
        }
        patternViewList.Clear();
        if (tankPatternView == null)
        {
            return;
        }
        for (var i = 0; i < library.patterns.Length; i++)
        {
            var entry = Instantiate(tankPatternView, patternViewHolder);
            entry.gameObject.SetActive(true);
            // The ID has to be in place before Init runs on the entry.
            entry.patternID = i;
            entry.Init();
            patternViewList.Add(entry);
        }
    }

    public void InitDecalsViews()
    {
        foreach (var old in decalViewList)
        {
            Destroy(old.gameObject);
        }
        decalViewList.Clear();
        if (tankDecalView == null)
        {
            return;
        }
        for (var i = 0; i < library.decals.Length; i++)
        {
            var entry = Instantiate(tankDecalView, decalViewHolder);
            entry.gameObject.SetActive(true);
            entry.decalID = i;
            entry.Init();
            decalViewList.Add(entry);
        }
    }

    public void UpdatePatternsUnlockView()
    {
        foreach (var entry in patternViewList)
        {
            entry.UpdateUnlockView();
        }
    }

    public void UpdateDecalsUnlockView()
    {
        foreach (var entry in decalViewList)
        {
            entry.UpdateUnlockView();
        }
    }

    public void UpdateTank() => CreatePickedTank();

    /// <summary>Rebuilds the preview tank for the picked tank, pattern and decal.</summary>
    public void CreatePickedTank()
    {
        if (viewTank != null)
        {
            Destroy(viewTank.gameObject);
            // The reference is dropped here because the early returns below would otherwise leave
            // it pointing at a destroyed tank.
            viewTank = null;
        }
        if (GamePlay.playTable == null || tankPoint == null)
        {
            return;
        }
        var template = GamePlay.playTable!.GetTank(pickedTankID);
        if (template == null)
        {
            return;
        }
        viewTank = Instantiate(template, tankPoint.position, Quaternion.identity);
        viewTank.transform.localScale = tankPoint.localScale;
        // This overload picks the material by pickedTankID, the same ID the template came from, so
        // paint and tank match.
        viewTank.SetMaterial(GetPatternMaterial(pickedPatternID));
        UpdateDecal();
    }

    public void UpdateDecal()
    {
        if (viewTank != null)
        {
            viewTank.SetDecal(GetDecal(pickedDecalID));
        }
    }

    /// <summary>The preview faces the tank point's way, turned by <c>offset.x</c> degrees about the vertical.</summary>
    public void SetTankRotation(Vector3 offset)
    {
        if (viewTank != null && tankPoint != null)
        {
            // The rotation is computed afresh from the tank point rather than added to the current
            // one, so repeating an offset changes nothing and zero restores the point's own
            // facing.
            viewTank.transform.rotation = tankPoint.rotation * Quaternion.AngleAxis(offset.x, Vector3.up);
        }
    }
}
