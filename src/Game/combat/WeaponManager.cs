namespace IronRails.Game;

/// <summary>
/// The player's weapons, indexed by type: equipping, the auto-fire probe from the view
/// centre, reloads and the drone weapon.
/// </summary>
public class WeaponManager : Component
{
    public const float ProbeRadius = 0.1f;
    public const float ScopeReachMultiplier = 3f;

    public GameObject? weaponHolder;
    public bool isShowWeapon = true;
    public float rayLength = 120f;
    public object? handAnimator;
    public WeaponData[] weaponData = [];
    public bool isDisableAutoShoot;
    public Bullet? bulletTimeDron;
    public bool isBulletTimeEnable;

    private int weaponIndex;
    private bool isEquiped;
    private Ray ray;
    private Vector3 lastAimPoint;
    private float rayLengthMultiply = 1f;
    private bool isNeedShoot;
    private bool isDronEquip;
    private bool isHeldForBystander;
    private static readonly RaycastHit[] lineHits = SceneScratch.Track(new RaycastHit[32]);
    private static readonly Collider[] blastHits = SceneScratch.Track(new Collider[Explosive.MaxBlastColliders]);

    protected override void Awake()
    {
        GamePlay.weaponManager = this;
        foreach (var slot in weaponData)
        {
            if (slot?.weapon != null)
            {
                slot.weapon!.gameObject.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        if (!isShowWeapon && weaponHolder != null)
        {
            weaponHolder!.SetActive(false);
        }
    }

    public void EquipWeapon(WEAPONTYPE type) => EquipWeapon((int)type);

    public void EquipWeapon(int typeID)
    {
        if (typeID < 0 || typeID >= weaponData.Length || weaponData[typeID]?.weapon == null)
        {
            Log.Warning($"No weapon in slot {typeID}");
            return;
        }
        if (GamePlay.weaponMotion != null)
        {
            GamePlay.weaponMotion!.SetAim(false);
        }
        if (isEquiped && GetEquipWeapon() is { } old)
        {
            old.gameObject.SetActive(false);
        }
        isEquiped = true;
        weaponIndex = typeID;
        var weapon = weaponData[typeID].weapon!;
        weapon.gameObject.SetActive(true);
        weapon.SetType((WEAPONTYPE)typeID);
        weapon.OnEquip();
    }

    public void EquipNextWeapon()
    {
        var next = weaponIndex + 1;
        EquipWeapon(next >= weaponData.Length ? 0 : next);
    }

    public void EquipDronWeapon()
    {
        PlayPath.levelType = LEVELTYPE.DRONE;
        isDronEquip = true;
        if (GamePlay.bulletTime != null)
        {
            GamePlay.bulletTime!.slowBullet = bulletTimeDron;
            GamePlay.bulletTime.timeScale = 1f;
            GamePlay.bulletTime.isControlled = true;
        }
        if (CombatLinks.scopeView != null)
        {
            CombatLinks.scopeView!.DronViewEnable();
        }
        EquipWeapon(WEAPONTYPE.LAST);
    }

    public int GetCurrenWeaponType() => weaponIndex;

    public Weapon? GetEquipWeapon() => isEquiped && weaponIndex < weaponData.Length ? weaponData[weaponIndex]?.weapon : null;

    public Weapon? GetWeapon(WEAPONTYPE type) => (int)type < weaponData.Length ? weaponData[(int)type]?.weapon : null;

    public int GetWeaponCount() => weaponData.Length;

    public WeaponBaseParameters? GetWeaponStats(int ID) => ID >= 0 && ID < weaponData.Length ? weaponData[ID]?.weapon?.weaponBase : null;

    public bool IsDronEquip() => isDronEquip;

    public bool IsNeedShoot() => isNeedShoot;

    /// <summary>The probe found something to break but the gun holds: a bystander would take the shot.</summary>
    public bool IsHeldForBystander() => isHeldForBystander;

    public Vector3 GetAimPoint() => lastAimPoint;

    public bool IsCanSniperAim() => GetEquipWeapon() is { } w && w.isSniperAim;

    public void ReloadEquipWeapon() => GetEquipWeapon()?.TryReload();

    public void ManualReloadEquipWeapon() => GetEquipWeapon()?.StartReload();

    /// <summary>The moving shelter's effect on the equipped weapon.</summary>
    public void SetMoveFxState(bool mode) => GetEquipWeapon()?.SetMoveFxState(mode);

    public void Hide() => gameObject.SetActive(false);

    public void Show() => gameObject.SetActive(true);

    private static bool IsIntroShowing() => Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.START;

    /// <summary>Vehicles and walls break too, though they are not hit-boxes.</summary>
    private static bool IsIntactWreckable(Collider collider) => collider.GetComponent<IDamageable>() switch
    {
        DestructibleCar car => !car.IsDestroyed(),
        DestructibleWall wall => !wall.IsDestroyed(),
        _ => false,
    };

    private static bool IsLiveBystander(Collider? collider) =>
        collider != null && collider!.GetComponent<CitizenPart>() is { } part && part.citizen != null && !part.citizen!.IsDead();

    /// <summary>
    /// Whether a shot at the point would touch a live bystander: on the way from the muzzle (the
    /// bullets fly from there, not from the eye) or within the shell's burst where it lands.
    /// </summary>
    public static bool IsBystanderInLineOfFire(Weapon weapon, Vector3 point)
    {
        var socket = weapon.shotSocket != null ? weapon.shotSocket! : weapon.transform;
        var offset = point - socket.position;
        var distance = offset.magnitude;
        if (distance > 1e-4f)
        {
            var count = Physics.SphereCastNonAlloc(socket.position, Bullet.SweepRadius, offset / distance, lineHits, distance);
            for (var i = 0; i < count; i++)
            {
                if (IsLiveBystander(lineHits[i].collider))
                {
                    return true;
                }
            }
        }
        if (weapon.bullet is ExplosiveBullet shell)
        {
            var count = Physics.OverlapSphereNonAlloc(point, shell.explosionRadius * weapon.areaMultiplier, blastHits);
            for (var i = 0; i < count; i++)
            {
                if (IsLiveBystander(blastHits[i]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    protected override void FixedUpdate()
    {
        var weapon = GetEquipWeapon();
        if (weapon == null)
        {
            return;
        }
        // On the intro card the player has not started yet: a bystander walking under the
        // crosshair there must not fail the level before the first tap.
        if (isDisableAutoShoot || IsIntroShowing())
        {
            weapon!.SetShooting(false);
            return;
        }
        isNeedShoot = false;
        isHeldForBystander = false;
        var cam = CombatLinks.GetCamera();
        var result = false;
        if (cam != null)
        {
            ray = new Ray(cam!.transform.position, cam.transform.forward);
            rayLengthMultiply = GamePlay.weaponMotion != null && GamePlay.weaponMotion!.isAim ? ScopeReachMultiplier : 1f;
            if (Physics.SphereCast(ray, ProbeRadius, out var hit, rayLength * rayLengthMultiply))
            {
                lastAimPoint = hit.point;
                var target = hit.collider!.GetComponent<Destructible>();
                // A bystander is a hit-box like any other, but the gun that fires on its own
                // must never be the one to fail the shot: it holds on him and on anything he shields.
                if (IsLiveBystander(hit.collider))
                {
                    isHeldForBystander = true;
                }
                else if ((target is not null && !target.isDestructed) || IsIntactWreckable(hit.collider!))
                {
                    if (IsBystanderInLineOfFire(weapon!, hit.point))
                    {
                        isHeldForBystander = true;
                    }
                    else
                    {
                        isNeedShoot = true;
                        result = true;
                    }
                }
            }
        }
        weapon!.SetShooting(result);
    }
}
