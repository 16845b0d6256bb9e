using System.Collections;

namespace IronRails.Game;

/// <summary>After every seventh won level: a locked pattern with a decal, offered for an advertisement.</summary>
public class SkinUnlockPopup : Component
{
    public GameObject? rootPopup;
    public Tower? sceneTowerRef;
    public bool isRotate = true;
    public float speed = 0.5f;
    public bool isLocale;
    public Tower[] tower = [];
    public bool isShowed;

    public static int patternID;
    public static int decalID;

    protected override void Awake() => GamePlay.skinUnlockPopup = this;

    protected override void Start()
    {
        if (sceneTowerRef != null)
        {
            sceneTowerRef.gameObject.SetActive(false);
        }
    }

    /// <summary>Called by the level win, before the level counter moves on.</summary>
    public virtual void CheckPopup()
    {
        if (!IsNeedShowPopup())
        {
            return;
        }
        rootPopup?.SetActive(true);
        sceneTowerRef?.gameObject.SetActive(true);
        isShowed = true;
        GenerateSkin();
    }

    public static bool IsNeedShowPopup()
    {
        if (GamePlay.level % 7 != 0)
        {
            return false;
        }
        patternID = Customizer.GetRandomLockedPatternID();
        if (patternID == -1)
        {
            return false;
        }
        decalID = Customizer.GetRandomLockedDecalID();
        return true;
    }

    public void GenerateSkin()
    {
        CreatePickedTank();
        if (isRotate)
        {
            StartRoutine(RotateTower());
        }
    }

    /// <summary>Replaces the placeholder by the ridden tank wearing the offered skin.</summary>
    public void CreatePickedTank()
    {
        if (sceneTowerRef == null)
        {
            return;
        }
        var id = Customizer.pickedTankID;
        if (id >= 0 && id < tower.Length && tower[id] != null)
        {
            var old = sceneTowerRef!;
            var t = old.transform;
            var model = Instantiate(tower[id], t.position, t.rotation, t.parent);
            model.transform.localScale = t.localScale;
            // The table's pop-in and sparks are for a new tank on a cell, not for a model on show.
            model.tweenCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
            model.createFX = null;
            SetLayer(model.transform, old.gameObject.layer);
            Destroy(old.gameObject);
            sceneTowerRef = model;
        }
        sceneTowerRef!.SetMaterial(Customizer.GetPatternMaterial(patternID));
        sceneTowerRef.SetDecal(Customizer.GetDecal(decalID));
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }

    public IEnumerator RotateTower()
    {
        while (isShowed)
        {
            if (sceneTowerRef != null)
            {
                sceneTowerRef.transform.Rotate(Vector3.up, speed, isLocale);
            }
            yield return Wait.Seconds(0.02f);
        }
    }

    /// <summary>Bound to the close button.</summary>
    public void ClosePopup()
    {
        rootPopup?.SetActive(false);
        // The model stands in the scene, outside the popup's panels: it goes with them.
        sceneTowerRef?.gameObject.SetActive(false);
        isShowed = false;
    }

    /// <summary>Bound to the advertisement button.</summary>
    public void GetSkin()
    {
        ClosePopup();
        Game.mainUI?.ShowDummy();
        AdsMaster.ShowReward(gameObject, GetSkinComplete, GetSkinFail, "FreeSkinRewardAds");
    }

    public void GetSkinComplete(bool isSuccess)
    {
        GetSkinFail();
        if (isSuccess)
        {
            UnlockSkin();
        }
    }

    public void GetSkinFail()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI.HideDummy();
        }
    }

    public static void UnlockSkin()
    {
        Customizer.UnlockPattern(patternID);
        Customizer.UnlockDecal(decalID);
        Customizer.pickedPatternID = patternID;
        Customizer.pickedDecalID = decalID;
        Customizer.isNeedSave = true;
    }

    public static void ResetStatics()
    {
        patternID = 0;
        decalID = 0;
    }
}
