using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The slow-motion bullet camera: a finishing shot is swapped for a slow spinning shell that
/// homes on the part under the crosshair while a second camera chases it at a fifth of normal
/// time; a real second after the shell is gone everything is back to normal. With the drone
/// weapon the same chase runs at normal time and the player steers the shell. It also shows
/// the fail panel for a shot bystander and the one-time drone hint.
/// </summary>
public class BulletTime : Component
{
    public const string DroneHintKey = "ShowDroneHint";
    public const float NormalFixedStep = 0.02f;
    public const float DroneHintTime = 4f;

    public GameObject? failPanel;
    public GameObject? droneHintObject;
    public bool isControlled;
    public Camera? mainCamera;
    public Camera? bulletCamera;
    public Bullet? slowBullet;
    public float timeScale = 0.2f;
    public float bulletSpeed = 1f;
    public float cameraSpeed = 1f;
    public float distanceBehind = 0.5f;
    public float distanceAbove = 0.05f;
    public float delayAfterHit = 1f;

    private Bullet? bullet;
    public bool isBulletTime;
    private float hitTimer;
    private float cameraTimer;
    public Transform? autoTarget;

    /// <summary>The drone hint is still to be shown on this installation.</summary>
    public static bool isNeedShowHint;

    /// <summary>Flights started in this process, drone flights included.</summary>
    public static int activationCount;

    /// <summary>Finishing shots followed in slow motion in this process (what the bot reports).</summary>
    public static int slowMotionCount;

    /// <summary>Fired once per killed bystander panel.</summary>
    public static GameEvent OnFailPanel = new();

    public bool IsBulletTime() => isBulletTime;

    public Bullet? GetBullet() => bullet != null && bullet!.gameObject.activeInHierarchy ? bullet : null;

    public bool IsFailPanelShown() => failPanel != null && failPanel!.activeSelf;

    public void SetSlowBullet(Bullet? value) => slowBullet = value;

    public void SetControlled(bool value) => isControlled = value;

    public void SetAutoTarget(Transform? target) => autoTarget = target;

    protected override void Awake()
    {
        GamePlay.bulletTime = this;
        if (bulletCamera != null)
        {
            bulletCamera!.gameObject.SetActive(false);
        }
        PlayPath.OnNextPointEvent.AddListener(DisableBulletTime);
        if (failPanel != null)
        {
            failPanel!.SetActive(false);
        }
        if (droneHintObject != null)
        {
            droneHintObject!.SetActive(false);
        }
        isNeedShowHint = PlayerPrefs.GetInt(DroneHintKey, 0) == 0;
    }

    protected override void Start() => mainCamera = Game.cam != null ? Game.cam : mainCamera;

    // A level left in the middle of a flight must not leave the next scene in slow motion.
    protected override void OnDestroy()
    {
        PlayPath.OnNextPointEvent.RemoveListener(DisableBulletTime);
        if (isBulletTime)
        {
            RestoreTime();
        }
    }

    public void ActiveBulletTime(Bullet bulletRef)
    {
        if (isBulletTime)
        {
            return;
        }
        if (GamePlay.weaponManager != null && GamePlay.weaponManager!.IsDronEquip())
        {
            ShowDroneHint();
        }
        if (GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.SetVisible(false);
        }
        isBulletTime = true;
        activationCount++;
        if (!isControlled)
        {
            slowMotionCount++;
        }
        if (GamePlay.sniperScopeView != null)
        {
            GamePlay.sniperScopeView!.SetScopeVisible(false);
            GamePlay.sniperScopeView.SetAimButtonVisible(false);
        }
        var from = bulletRef.transform;
        if (slowBullet != null)
        {
            var copy = CombatPool.Spawn(slowBullet!.gameObject, from.position, from.rotation).GetComponent<Bullet>()!;
            if (bulletRef.IsPlayerTeam())
            {
                copy.SetPlayerTeam();
            }
            copy.Init(bulletRef);
            bullet = copy;
            CombatPool.Release(bulletRef.gameObject);
        }
        else
        {
            // Nothing slower to swap in: the camera follows the bullet itself.
            bullet = bulletRef;
        }
        if (mainCamera == null)
        {
            mainCamera = Game.cam;
        }
        if (bulletCamera != null)
        {
            if (mainCamera != null)
            {
                bulletCamera!.transform.SetPositionAndRotation(mainCamera!.transform.position, mainCamera.transform.rotation);
                bulletCamera.fieldOfView = mainCamera.fieldOfView;
                mainCamera.enabled = false;
            }
            bulletCamera!.gameObject.SetActive(true);
            bulletCamera.enabled = true;
        }
        hitTimer = delayAfterHit;
        Time.timeScale = timeScale;
        Time.fixedDeltaTime = timeScale * NormalFixedStep;
        cameraTimer = 0f;
    }

    protected override void LateUpdate()
    {
        if (!isBulletTime)
        {
            return;
        }
        var delta = Time.deltaTime;
        var live = GetBullet();
        if (live == null)
        {
            if (hitTimer > 0f)
            {
                // The linger is counted in real seconds whatever the time scale (a pause stops it).
                hitTimer -= Time.timeScale > 0f ? delta / Time.timeScale : 0f;
            }
            else
            {
                DisableBulletTime();
            }
            return;
        }
        var shell = live!.transform;
        if (bulletCamera != null)
        {
            var cam = bulletCamera!.transform;
            var chase = shell.position - shell.forward * distanceBehind + shell.up * distanceAbove;
            if (cameraTimer < 1f)
            {
                cameraTimer += cameraSpeed * delta;
                cam.position = Vector3.Lerp(cam.position, chase, Mathf.Clamp01(cameraTimer));
            }
            else
            {
                cam.position = chase;
            }
            if ((shell.position - cam.position).sqrMagnitude > 1e-8f)
            {
                cam.LookAt(shell.position);
            }
        }
        if (!isControlled && autoTarget != null && (autoTarget!.position - shell.position).sqrMagnitude > 1e-8f)
        {
            shell.LookAt(autoTarget.position);
        }
    }

    /// <summary>Steering of the drone by the player's drag: up pitches up, right yaws right.</summary>
    public void AddBulletRotation(Vector3 rotation)
    {
        var live = GetBullet();
        if (live == null || !isControlled)
        {
            return;
        }
        live!.transform.Rotate(-rotation.y, rotation.x, 0f);
    }

    public void DisableBulletTime()
    {
        if (!isBulletTime)
        {
            return;
        }
        isBulletTime = false;
        if (mainCamera != null)
        {
            mainCamera!.enabled = true;
        }
        if (GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.SetVisible(true);
        }
        if (bulletCamera != null)
        {
            bulletCamera!.gameObject.SetActive(false);
        }
        RestoreTime();
        if (GamePlay.sniperScopeView != null)
        {
            if (GamePlay.sniperScopeView!.isAim)
            {
                GamePlay.sniperScopeView.SetScopeVisible(true);
            }
            GamePlay.sniperScopeView.SetAimButtonVisible(true);
        }
        autoTarget = null;
        bullet = null;
    }

    private static void RestoreTime()
    {
        // A pause set meanwhile keeps the game stopped; only the slow motion ends.
        if (Time.timeScale > 0f)
        {
            Time.timeScale = 1f;
        }
        Time.fixedDeltaTime = NormalFixedStep;
    }

    /// <summary>A bystander was shot: the panel comes up and the crosshair goes.</summary>
    public void ActiveFailPanel()
    {
        if (failPanel != null)
        {
            failPanel!.SetActive(true);
        }
        // The crosshair's own object is the whole combat display: only its marks go.
        if (GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.SetVisible(false);
        }
        OnFailPanel.Invoke();
    }

    public void ShowDroneHint()
    {
        if (!isNeedShowHint)
        {
            return;
        }
        isNeedShowHint = false;
        PlayerPrefs.SetInt(DroneHintKey, 1);
        PlayerPrefs.Save();
        if (droneHintObject != null)
        {
            StartRoutine(ShowHint());
        }
    }

    private IEnumerator ShowHint()
    {
        droneHintObject!.SetActive(true);
        yield return Wait.Seconds(DroneHintTime);
        if (droneHintObject != null)
        {
            droneHintObject!.SetActive(false);
        }
    }

    public static void ResetStatics()
    {
        isNeedShowHint = false;
        activationCount = 0;
        slowMotionCount = 0;
        OnFailPanel = new GameEvent();
    }
}
