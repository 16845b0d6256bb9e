/*
 * Moves the camera's field of view between a base, an aim and a recoil value. Init must run first
 * with the camera at its normal view, since it derives the other two values from what it reads.
 * SetAim and AddRecoil only choose a target and a speed and raise isWork; FixedUpdate does the
 * moving and drops isWork on arrival. A recoil takes two legs, out to recoilFOV and back to
 * aimFOV, with isRecoil marking the first.
 */
namespace IronRails.Game;

/// <summary>
/// The scope of scoped weapons: narrows the camera's view while aiming, kicks it out a little
/// on each shot, and slows the drag input with the zoom.
/// </summary>
public class SniperScopeView : Component
{
    public GameObject? scopeObject;
    public GameObject? scaleAimButton;
    public GameObject? scaleAimDronButton;
    public GameObject? dronRootInfo;

    /// <summary>Zoom progress per second.</summary>
    public float aimSpeed = 1f;
    public float recoilSpeed = 1f;
    public float FOVscale = 2f;
    public float recoilFOVpercent = 0.75f;
    private float baseCameraFOV;
    private float cameraFOV;
    private float recoilFOV;
    private float targetFOV;
    private float aimFOV;
    /// <summary>
    /// True while a zoom is in progress; FixedUpdate leaves the camera alone otherwise.
    /// </summary>
    private bool isWork;
    public bool isAim;
    private bool isRecoil;
    private bool isInit;
    /// <summary>
    /// Progress of the current leg from 0 to 1, not a time in seconds.
    /// </summary>
    private float timer;
    private float currentAimSpeed;
    /// <summary>
    /// The aim button in use, either the normal or the drone one; the show and hide methods act on
    /// this one alone.
    /// </summary>
    private GameObject? scaleButtonCurrent;
    private bool isDronView;

    public float GetAimFOV() => aimFOV;

    public float GetRecoilFOV() => recoilFOV;

    public bool IsWork() => isWork;

    protected override void Awake()
    {
        GamePlay.sniperScopeView = this;
        scaleButtonCurrent = scaleAimButton;
        if (scopeObject != null)
        {
            scopeObject!.SetActive(false);
        }
    }

    public void Init()
    {
        var cam = CombatLinks.GetCamera();
        if (cam == null)
        {
            return;
        }
        // Whatever the camera shows now becomes the unzoomed view, so calling this during a zoom
        // would make the zoomed view the base.
        baseCameraFOV = cameraFOV = targetFOV = cam!.fieldOfView;
        // With a base of 60 and FOVscale 2 the aim view is 30, and with recoilFOVpercent 0.75 the
        // recoil view is 40.
        aimFOV = baseCameraFOV / FOVscale;
        // Wider than the aim view: the shot kicks the zoom outwards.
        recoilFOV = aimFOV / recoilFOVpercent;
        isInit = true;
    }

    public bool IsAim() => isAim;

    public void SetAim(bool mode)
    {
        if (isDronView && dronRootInfo != null)
        {
            dronRootInfo!.SetActive(!mode);
        }
        if (scaleButtonCurrent != null)
        {
            scaleButtonCurrent!.SetActive(!mode);
        }
        SetScopeVisible(mode);
        isAim = mode;
        // Drops a pending recoil; otherwise the end of this zoom would be taken for the outward
        // leg and pull the view back to aimFOV, even when leaving the scope.
        isRecoil = false;
        isWork = true;
        timer = 0f;
        targetFOV = mode ? aimFOV : baseCameraFOV;
        currentAimSpeed = aimSpeed;
        // FOVscale 2 gives 1 / 1.2, about 0.83 of the normal input; leaving the aim restores 1.
        CombatLinks.SetPlayerInputSensitivity(mode ? 1f / (FOVscale * 0.6f) : 1f);
    }

    public void AddRecoil()
    {
        if (!isAim || !isInit)
        {
            return;
        }
        // Progress restarts only from rest. A shot during a running zoom keeps the timer and just
        // turns towards recoilFOV, so rapid fire can't hold the leg at its start.
        if (!isWork)
        {
            timer = 0f;
        }
        isRecoil = true;
        isWork = true;
        targetFOV = recoilFOV;
        currentAimSpeed = recoilSpeed;
    }

    public void SetScopeVisible(bool mode)
    {
        if (scopeObject != null)
        {
            scopeObject!.SetActive(mode);
        }
    }

    public void SetAimButtonVisible(bool mode)
    {
        if (scaleButtonCurrent != null)
        {
            scaleButtonCurrent!.SetActive(mode);
        }
    }

    public void DronViewEnable()
    {
        isDronView = true;
        if (scaleAimButton != null)
        {
            scaleAimButton!.SetActive(false);
        }
        if (scaleAimDronButton != null)
        {
            scaleAimDronButton!.SetActive(true);
        }
        // Later calls to SetAim and SetAimButtonVisible now drive the drone button.
        scaleButtonCurrent = scaleAimDronButton;
    }

    public void EnableScaleAim()
    {
        if (GamePlay.player != null)
        {
            GamePlay.player!.EnableScaleAim();
        }
    }

    /// <summary>
    /// Only shows the current aim button again; the zoom itself is changed by SetAim.
    /// </summary>
    public void DisableScaleAim()
    {
        if (scaleButtonCurrent != null)
        {
            scaleButtonCurrent!.SetActive(true);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isWork || !isInit)
        {
            return;
        }
        var cam = CombatLinks.GetCamera();
        if (cam == null)
        {
            return;
        }
        if (timer < 1f)
        {
            // Closes a growing share of the remaining gap in each step, so the view starts gently
            // and speeds up. The first step, with timer at 0, moves nothing.
            cameraFOV = cam!.fieldOfView + (targetFOV - cam.fieldOfView) * Mathf.Clamp01(timer);
            cam.fieldOfView = cameraFOV;
            timer += currentAimSpeed * Time.fixedDeltaTime;
            return;
        }
        // The eased steps only approach the target, so the last one sets it exactly.
        cam!.fieldOfView = cameraFOV = targetFOV;
        // The outward kick has arrived: start the return leg at the normal aim speed and keep
        // isWork raised for it.
        if (isRecoil)
        {
            isRecoil = false;
            targetFOV = aimFOV;
            currentAimSpeed = aimSpeed;
            timer = 0f;
            return;
        }
        isWork = false;
    }
}
