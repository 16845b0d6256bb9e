using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The player's vehicle: carried by the path, turned by dragging, hurt by enemies. Its
/// death turns the camera onto the wreck and opens the lose screen; a revive undoes that.
/// </summary>
public class Player : Component
{
    public const float MinPitch = -25f;
    public const float MaxPitch = 35f;
    public const float CrossHairRange = 300f;
    public const float CrossHairMissDistance = 200f;
    public const float EnemyProbeRange = 500f;
    public const int ReviveHealth = 100;

    /// <summary>Seconds the death camera takes to rise over the wreck.</summary>
    public const float DeathCameraTime = 4f;

    /// <summary>The boot scene's test switch: nothing hurts the player anywhere.</summary>
    public static bool isPermanentImmortal;

    /// <summary>Fingers on the screen; the desktop has one, a touch screen may have more.</summary>
    public static Func<int> touchCount = static () => Input.touchCount;

    public Transform? enemyAimTargetPoint;
    public GameObject? avatarObject;
    public Transform? rotateRoot;
    public int health = 100;
    public WeaponMotion? weaponMotion;

    /// <summary>Degrees of turn for a drag across the whole screen.</summary>
    public float inputSensitive = 1f;
    public GameObject? weaponHolder;
    public Animator? weaponHolderAnimator;
    public bool isUseWeaponHolderAnimation = true;
    public Component? enemyTarget;
    public Transform? throwPoint;
    public Transform? knifePoint;

    /// <summary>Share of the remaining recoil applied per second.</summary>
    public float recoilSpeed = 1f;
    public GameEvent OnEnemyAttackPlayer = new();

    public Vector3 mousePos;
    public Vector3 lastMousePos;
    public Vector2 deltaMousePos;
    public float rotateAngleX;
    public float rotateAngleY;
    public float baseRotateAngleY;
    public float deltaRotateAngleY;
    public float playerRotateLimit = 90f;
    public bool isInputEnable = true;
    public bool isDead;
    public bool isRecoil;
    public Vector3 recoil;
    public Vector3 recoilDelta;
    public bool isImmortal;
    public bool isInTransport;
    public Vector2 screenAspect;
    public float inputSensitiveModifier = 1f;
    public bool isRevive;
    public Quaternion startCameraRotation = Quaternion.identity;
    public Vector3 startCameraPos;
    public bool isAiming;
    public bool isScaleAimEnable;
    public int maxHealth;
    public EnemyPart? lastEnemyPart;
    public GameObject? lastEnemyPartAimObject;
    public Ray lastCrossHairRay;
    public RaycastHit lastCrossHairHit;

    /// <summary>The flight direction of the last hit through the hull, and the frame it came in (for the damage marker).</summary>
    public Vector3 lastHitDirection;
    public int lastHitFrame = -1;

    private Routine? deathCameraRoutine;

    protected override void Awake()
    {
        GamePlay.player = this;
        if (avatarObject != null)
        {
            avatarObject!.SetActive(false);
        }
        screenAspect = new Vector2(1f / Screen.width, 1f / Screen.height);
        if (rotateRoot == null)
        {
            rotateRoot = transform;
        }
        Enemy.isKnowAboutPlayer = false;
        PlayerShelter.inShelter = false;
    }

    protected override void Start() => SetMaxHealth(health);

    protected override void Update() => InputCheck();

    protected override void FixedUpdate() => RecoilCheck();

    /// <summary>The camera the player looks through.</summary>
    public static Camera? GetCamera()
    {
        if (Game.cam is Camera cam && cam != null)
        {
            return cam;
        }
        return Camera.main;
    }

    public void SetMaxHealth(int value)
    {
        maxHealth = value;
        health = value;
        if (GamePlay.healthPanel != null)
        {
            GamePlay.healthPanel!.UpdateHealth(value, 1f, false);
        }
    }

    public virtual void SetInputEnable(bool mode)
    {
        isInputEnable = mode;
        ResetPointer();
    }

    private void ResetPointer()
    {
        mousePos = Input.mousePosition;
        lastMousePos = mousePos;
    }

    public void SetInputSensitievModifier(float mod) => inputSensitiveModifier = mod;

    public void EnableScaleAim()
    {
        isScaleAimEnable = true;
        if (Input.GetMouseButton(0) && IsCanSniperAim())
        {
            AimMotion()?.SetAim(true);
        }
    }

    public void DisableScaleAim()
    {
        isScaleAimEnable = false;
        AimMotion()?.SetAim(false);
    }

    public void SetAutoShoot(bool mode)
    {
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.isDisableAutoShoot = !mode;
        }
    }

    private WeaponMotion? AimMotion()
    {
        var motion = weaponMotion != null ? weaponMotion : GamePlay.weaponMotion;
        return motion != null ? motion : null;
    }

    private static bool IsCanSniperAim() => GamePlay.weaponManager != null && GamePlay.weaponManager!.IsCanSniperAim();

    private static bool IsBulletTime() => GamePlay.bulletTime != null && GamePlay.bulletTime!.isBulletTime;

    private void InputCheck()
    {
        if (!Game.isPause)
        {
            if (Input.GetMouseButtonDown(0))
            {
                isAiming = true;
                if (touchCount() <= 1)
                {
                    ResetPointer();
                }
                if (IsCanSniperAim() && !IsBulletTime() && isScaleAimEnable)
                {
                    AimMotion()?.SetAim(true, 0.4f);
                }
            }
            else if (Input.GetMouseButton(0) && touchCount() > 1)
            {
                // A second finger suspends the look; the reference follows so the look resumes without a jump.
                mousePos = Input.mousePosition;
                lastMousePos = mousePos;
            }
            else if (Input.GetMouseButton(0))
            {
                mousePos = Input.mousePosition;
                if (isInputEnable)
                {
                    // Both axes by the width: a pixel turns as far up as across, so the world
                    // follows the finger both ways in a tall window too.
                    deltaMousePos = new Vector2(
                        (mousePos.x - lastMousePos.x) / Screen.width,
                        (mousePos.y - lastMousePos.y) / Screen.width) * (inputSensitive * inputSensitiveModifier);
                    RotatePlayer(deltaMousePos);
                }
                lastMousePos = mousePos;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            isAiming = false;
            if (IsCanSniperAim() && isScaleAimEnable)
            {
                if (GamePlay.sniperScopeView != null && GamePlay.sniperScopeView!.isAim)
                {
                    // A scoped shot fires on release.
                    var weapon = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetEquipWeapon() : null;
                    if (weapon != null)
                    {
                        weapon!.SetShooting(true);
                    }
                }
                DisableScaleAim();
            }
        }
        // A scene with screen-aware back handling (the desktop's) pauses instead.
        if (Input.GetKeyDown(KeyCode.Escape) && !BackKey.isActive)
        {
            Game.ExitGame();
        }
    }

    /// <summary>Turns the view by a drag in degrees, within the point's yaw limit and the pitch range.</summary>
    public void RotatePlayer(Vector2 delta)
    {
        if (delta.x == 0f && delta.y == 0f)
        {
            return;
        }
        if (IsBulletTime())
        {
            GamePlay.bulletTime!.AddBulletRotation((Vector3)delta);
            return;
        }
        deltaRotateAngleY = Mathf.Clamp(deltaRotateAngleY + delta.x, -playerRotateLimit, playerRotateLimit);
        rotateAngleX = Mathf.Clamp(rotateAngleX - delta.y, MinPitch, MaxPitch);
        rotateAngleY = baseRotateAngleY + deltaRotateAngleY;
        rotateRoot!.localRotation = Quaternion.Euler(rotateAngleX, rotateAngleY, 0f);
    }

    /// <summary>A kick of the view for one shot; a new shot replaces what is left of the last.</summary>
    public void AddWeaponRecoil(Vector3 direction, Vector2 minPercent)
    {
        isRecoil = true;
        var x = Random.Range(direction.x * minPercent.x, direction.x);
        if (Random.Range(0, 2) == 0)
        {
            x = -x;
        }
        var y = Random.Range(direction.y * minPercent.y, direction.y);
        recoil = new Vector3(x, y, direction.z) * 0.03f;
    }

    private void RecoilCheck()
    {
        if (!isRecoil || !isInputEnable)
        {
            return;
        }
        if (recoil.magnitude > 0.005f)
        {
            var k = recoilSpeed * Time.fixedDeltaTime;
            recoilDelta = recoil * k;
            recoil -= recoilDelta;
            RotatePlayer(recoilDelta);
        }
        else
        {
            recoil = Vector3.zero;
            isRecoil = false;
        }
    }

    public void TeleportTo(Transform point)
    {
        transform.position = point.position;
        transform.localRotation = point.rotation;
    }

    /// <summary>
    /// Keeps the look where the rotate root stands now and sets the yaw limit around the way the
    /// vehicle faces. Centred on the look instead, a player arriving with the view turned aside
    /// carried that turn into the stop, and its enemies on the other side were out of reach for
    /// good while they shot at him.
    /// </summary>
    public void UpdateRotation(float n_limit)
    {
        var euler = rotateRoot!.localEulerAngles;
        playerRotateLimit = n_limit < 3f ? 90f : n_limit;
        rotateAngleX = Mathf.DeltaAngle(0f, euler.x);
        // A vehicle turning as a whole has no facing of its own apart from its look.
        baseRotateAngleY = rotateRoot == transform ? euler.y : 0f;
        deltaRotateAngleY = Mathf.Clamp(Mathf.DeltaAngle(baseRotateAngleY, euler.y), -playerRotateLimit, playerRotateLimit);
        rotateAngleY = baseRotateAngleY + deltaRotateAngleY;
        rotateRoot.localRotation = Quaternion.Euler(rotateAngleX, rotateAngleY, 0f);
    }

    public void SetInTransport(bool mode) => isInTransport = mode;

    public bool IsInTransport() => isInTransport;

    public void SetImmortal(bool mode) => isImmortal = mode;

    public bool IsInputEnable() => isInputEnable;

    public bool IsScaleAimEnable() => isScaleAimEnable;

    public bool IsRevive() => isRevive;

    public bool IsAlive() => !isDead;

    public void TakeDamage(int value)
    {
        // The command line's switch holds for the whole run, whichever scene it started in.
        if (isDead || isImmortal || isPermanentImmortal || LaunchSettings.isImmortal || PlayerShelter.inShelter)
        {
            return;
        }
        health -= value;
        if (health <= 0)
        {
            health = 0;
            OnDeath();
        }
        if (GamePlay.healthPanel != null)
        {
            GamePlay.healthPanel!.UpdateHealth(health, maxHealth > 0 ? health / (float)maxHealth : 0f, true);
        }
        OnEnemyAttackPlayer.Invoke();
    }

    public void OnDeath()
    {
        SetInputEnable(false);
        isDead = true;
        if (LevelRun.path != null)
        {
            LevelRun.path!.StopActiveEnemies();
        }
        if (Game.mainUI != null)
        {
            Game.mainUI!.ActiveState(UITYPE.LOSE, false);
        }
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.Hide();
        }
        if (avatarObject != null)
        {
            avatarObject!.SetActive(true);
        }
        var cam = GetCamera();
        if (cam != null)
        {
            startCameraRotation = cam!.transform.rotation;
            startCameraPos = cam.transform.localPosition;
            deathCameraRoutine = StartRoutine(StartDeathCamera(cam.transform));
        }
    }

    /// <summary>The camera turns onto the wreck within about a second and rises about two units over four.</summary>
    private IEnumerator StartDeathCamera(Transform cam)
    {
        cam.LookAt(transform.position);
        var targetRotation = cam.rotation;
        var targetPosition = startCameraPos + Vector3.up * 5f;
        // On the real clock: the fail panel holds the fight still, not the look at the wreck.
        var elapsed = 0f;
        while (elapsed < DeathCameraTime)
        {
            if (cam == null)
            {
                yield break;
            }
            cam.rotation = Quaternion.Lerp(startCameraRotation, targetRotation, Mathf.Clamp01(elapsed));
            cam.localPosition = Vector3.Lerp(startCameraPos, targetPosition, Mathf.Clamp01(elapsed * 0.1f));
            yield return Wait.Frame;
            elapsed += Time.unscaledDeltaTime;
        }
    }

    public void Revive()
    {
        if (!isDead)
        {
            return;
        }
        StopRoutine(deathCameraRoutine);
        deathCameraRoutine = null;
        isRevive = true;
        isDead = false;
        SetMaxHealth(ReviveHealth);
        var cam = GetCamera();
        if (cam != null)
        {
            cam!.transform.rotation = startCameraRotation;
            cam.transform.localPosition = startCameraPos;
        }
        SetInputEnable(true);
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.Show();
        }
        if (avatarObject != null)
        {
            avatarObject!.SetActive(false);
        }
        if (LevelRun.path != null)
        {
            LevelRun.path!.StartActiveEnemies();
        }
        if (Game.mainUI != null)
        {
            Game.mainUI!.ActiveState(UITYPE.PLAY, false);
        }
        if (LevelRun.path != null)
        {
            LevelRun.path!.OnPlayerRevived();
        }
    }

    public void PlayWeaponHolderAnimation(string anim, float crossFade)
    {
        if (isUseWeaponHolderAnimation && weaponHolderAnimator != null)
        {
            weaponHolderAnimator!.CrossFadeInFixedTime(anim, crossFade);
        }
    }

    private Ray GetCrossHairRay()
    {
        var cam = GetCamera();
        var origin = cam != null ? cam!.transform : transform;
        return new Ray(origin.position, origin.forward);
    }

    /// <summary>Where the view centre points: the first thing hit, or a point far along the ray.</summary>
    public Vector3 GetCrossHairPoint()
    {
        lastCrossHairRay = GetCrossHairRay();
        if (Physics.Raycast(lastCrossHairRay, out lastCrossHairHit, CrossHairRange, LayerMask.DefaultRaycastLayers))
        {
            return lastCrossHairHit.point;
        }
        return lastCrossHairRay.GetPoint(CrossHairMissDistance);
    }

    /// <summary>Whether the view centre rests on an enemy's hit-box; remembers the part and marks the point hit on it.</summary>
    public bool IsCrossHairOnEnemy()
    {
        lastCrossHairRay = GetCrossHairRay();
        if (!Physics.Raycast(lastCrossHairRay, out lastCrossHairHit, EnemyProbeRange, LayerMask.DefaultRaycastLayers))
        {
            return false;
        }
        var part = FindEnemyPart(lastCrossHairHit.collider);
        if (part == null)
        {
            return false;
        }
        lastEnemyPart = part;
        if (lastEnemyPartAimObject == null)
        {
            lastEnemyPartAimObject = new GameObject("EnemyPartAimPoint");
        }
        lastEnemyPartAimObject!.transform.SetParent(part!.transform, true);
        lastEnemyPartAimObject.transform.position = lastCrossHairHit.point;
        return true;
    }

    /// <summary>The enemy hit-box on the collider's object.</summary>
    private static EnemyPart? FindEnemyPart(Collider? collider) =>
        collider == null ? null : collider!.GetComponent<EnemyPart>();

    public EnemyPart? GetLastEnemyPart() => lastEnemyPart;

    public GameObject? GetLastEnemyPartAimObject() => lastEnemyPartAimObject;

    public static void ResetStatics()
    {
        isPermanentImmortal = false;
        touchCount = static () => Input.touchCount;
    }
}
