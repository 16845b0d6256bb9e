/*
 * Runs one weapon from trigger to reload. SetShooting stores the trigger, LateUpdate turns the
 * turret, counts the shot wait down and calls TryShoot, which either shoots or starts a reload.
 * Shoot settles slow motion, plays the feedback, spawns pooled bullets and sets the next wait.
 * StartReload hands Reload to the weapon panel or a local countdown as the callback that refills
 * the clip. OnEquip resets this state and has to run before the weapon is used, since the clip is
 * filled there.
 */
namespace IronRails.Game;

/// <summary>
/// One weapon under the weapon holder: cadence, clip and reload, recoil and feedback, bullets,
/// the spread shown on the crosshair, and the turret and barrel swinging towards the aim point.
/// </summary>
public class Weapon : Component
{
    public const float EquipShotDelay = 0.5f;
    public const float ShotSoundGap = 0.075f;
    public const float ShotSoundVolume = 0.2f;

    /// <summary>A shot wait this close to its end counts as over: summed frame times rarely land on it exactly.</summary>
    public const float ShotTimeTolerance = 1e-5f;

    /// <summary>
    /// When set, its stats with upgrades overwrite damage, health, reloadSpeed, fireRate, clipSize
    /// and areaMultiplier; when null, the values on this component stand.
    /// </summary>
    public WeaponBaseParameters? weaponBase;
    public Transform? tower;
    public Transform? barrel;
    public float aimSpeed = 1f;
    public float damage = 10f;
    public float health = 100f;
    public float reloadSpeed = 1f;
    public float fireRate = 2f;
    public float areaMultiplier = 1f;
    public bool isSingleReload;
    public bool isNoReload;
    public bool isSniperAim;
    public bool isBulletTimeEnable;
    public int clipSize = 5;
    public int bulletPerShot = 1;
    public float bulletStartAngle;
    public float bulletAnglePerShot = 0.1f;
    public float bulletAngleCooldownSpeed = 1f;
    /// <summary>
    /// Current spread, raised by each shot up to bulletMaxSpredAngle and lowered in FixedUpdate
    /// down to bulletStartAngle.
    /// </summary>
    private float bulletCurrentAngle;
    public float bulletMaxSpredAngle = 5f;
    public float bulletSpeed = 1f;
    public float bulletLife = 1f;
    public Bullet? bullet;
    public Bullet? slowBullet;
    public GameObject? bulletCasing;
    public Transform? bulletCaseSocket;
    public CrosshairPreset? crossHairPreset;
    public Sprite? weaponIco;
    public Sprite? ammoIco;
    public AudioClip[] shotSound = [];
    public AudioClip? reloadSound;
    public Transform? shotSocket;
    public object? animator;
    public object? handAnimator;
    public object? reloadAnimation;
    public ParticleSystem? shotFX;
    public ParticleSystem? moveFX;
    private int ammoInClip;
    public object? postEffectFeedbackPreset;
    public Vector3 recoilDirection;
    public Vector3 minRecoilPercent;

    public VIBRATIONEVENT vibrationType = VIBRATIONEVENT.LOW;
    /// <summary>
    /// Seconds left until the next shot, not a point in time: it counts down and may end slightly
    /// below zero.
    /// </summary>
    private float lastShotTime;
    private bool isShooting;
    private bool isShootReady;
    private bool isReloading;
    private WEAPONTYPE type;
    /// <summary>
    /// Earliest time at which the next shot sound may start.
    /// </summary>
    private float shotSoundTime;
    private float finalAimSpeed;
    private Vector3 aimPoint;
    private Vector3 lookDir;
    private Quaternion baseRot = Quaternion.identity;

    public int GetAmmoInClip() => ammoInClip;

    public bool IsReloading() => isReloading;

    public bool IsShooting() => isShooting;

    public float GetSpread() => bulletCurrentAngle;

    public WEAPONTYPE GetWeaponType() => type;

    public float GetDamage() => damage;

    public void SetType(WEAPONTYPE value) => type = value;

    protected override void Start() => RecalcParameters();

    /// <summary>Working stats: the base asset plus what the bought upgrade levels add.</summary>
    public void RecalcParameters()
    {
        if (weaponBase is null)
        {
            return;
        }
        var stats = WeaponUpgrades.GetUpgradedStats(weaponBase);
        damage = stats.damage;
        reloadSpeed = stats.reloadSpeed;
        fireRate = stats.fireRate;
        clipSize = stats.clipSize;
        areaMultiplier = weaponBase.areaMultiplier;
        health = weaponBase.health;
    }

    /// <summary>The reload wait: the base wait, shortened as the reload speed rises above the base.</summary>
    public float GetReloadTime()
    {
        // Without a base asset the wait is 3 s at a base speed of 1.
        var time = weaponBase?.reloadTime ?? 3f;
        var baseSpeed = weaponBase?.reloadSpeed ?? 1f;
        // A 3 s wait with base speed 1 and reloadSpeed 1.5 gives 2 s. A speed of zero or less on
        // either side falls back to the unscaled wait.
        return reloadSpeed > 0f && baseSpeed > 0f ? time * baseSpeed / reloadSpeed : time;
    }

    public void OnEquip()
    {
        // Must come before the clip is filled and the panel updated, as both use the clipSize it
        // sets.
        RecalcParameters();
        bulletCurrentAngle = bulletStartAngle;
        if (GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.SetPreset(crossHairPreset);
            GamePlay.crossHair.SetShift(bulletStartAngle);
        }
        isShooting = false;
        isShootReady = false;
        isReloading = false;
        ammoInClip = clipSize;
        // Half a second must pass after equipping before the first shot; isShootReady was cleared
        // above so that the countdown runs.
        lastShotTime = EquipShotDelay;
        if (CombatLinks.weaponPanel != null)
        {
            CombatLinks.weaponPanel!.UpdateView(weaponIco, ammoIco, clipSize);
        }
        if (weaponBase is not null)
        {
            CombatLinks.SetPlayerMaxHealth(weaponBase.health);
        }
        if (GamePlay.weaponManager != null)
        {
            // Replaces whatever the previous weapon or shot left in the shared flag.
            GamePlay.weaponManager!.isBulletTimeEnable = isBulletTimeEnable;
        }
    }

    public void OnUnequip()
    {
    }

    /// <summary>
    /// Pressing is refused while player input is disabled; releasing is accepted either way.
    /// </summary>
    public void SetShooting(bool mode) => isShooting = mode && CombatLinks.IsPlayerInputEnabled();

    // Cadence after the frame's updates, so a trigger set this frame fires this frame.
    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        // The turret turns before any shot, so a bullet leaves from the socket's pose of this
        // frame.
        AimTurret(dt);
        // The countdown stops once ready, so a weapon that sits idle doesn't save up time for a
        // burst.
        if (!isShootReady)
        {
            // Ready in the frame the wait runs out; what it overran by is carried into the next wait.
            lastShotTime -= dt;
            isShootReady = lastShotTime <= ShotTimeTolerance;
        }
        if (isShooting && isShootReady)
        {
            // The first trigger pull wakes the path's enemies. The flag is shared through
            // CombatLinks, so another weapon doesn't wake them again while it stays set.
            if (!CombatLinks.isKnowAboutPlayer)
            {
                CombatLinks.isKnowAboutPlayer = true;
                CombatLinks.ActivatePathEnemies();
            }
            TryShoot();
        }
    }

    protected override void FixedUpdate()
    {
        bulletCurrentAngle = Mathf.Max(bulletCurrentAngle - bulletAngleCooldownSpeed * Time.fixedDeltaTime, bulletStartAngle);
        if (GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.SetShift(bulletCurrentAngle);
        }
    }

    public void TryShoot()
    {
        if (isReloading)
        {
            return;
        }
        // A trigger held on an empty clip starts the reload instead of a shot.
        if (ammoInClip <= 0)
        {
            StartReload();
            return;
        }
        Shoot();
    }

    public void TryReload()
    {
        // A full clip or a reload already under way is left alone.
        if (!isReloading && ammoInClip < clipSize)
        {
            StartReload();
        }
    }

    private void Shoot()
    {
        // Leaves before ammo or the wait is touched, so a held trigger fires as soon as slow
        // motion ends.
        if (CombatLinks.IsBulletTime())
        {
            return;
        }
        if (isSniperAim && CombatLinks.scopeView != null)
        {
            CombatLinks.scopeView!.AddRecoil();
        }
        var manager = GamePlay.weaponManager;
        if (manager != null)
        {
            // Decides on slow motion before any bullet exists, because the spawn loop below reads
            // the flag. The path can raise it for this shot, and it is lowered again if the
            // crosshair is off an enemy, or if the weapon has no slow motion of its own and the
            // shot wouldn't kill.
            if (GamePlay.path != null && GamePlay.path!.IsNeedBulletTime())
            {
                manager!.isBulletTimeEnable = true;
            }
            if (manager!.isBulletTimeEnable && GamePlay.bulletTime != null && !GamePlay.bulletTime!.isControlled)
            {
                var player = GamePlay.player;
                // The path's slow motion is for the finishing shot only; a weapon of its own slows every aimed shot.
                if (player != null && player!.IsCrossHairOnEnemy() && (isBulletTimeEnable || IsFinishingShot(player.GetLastEnemyPart())))
                {
                    GamePlay.bulletTime!.SetAutoTarget(player.lastEnemyPartAimObject?.transform);
                }
                else
                {
                    manager.isBulletTimeEnable = false;
                }
            }
        }
        CombatLinks.Vibrate(vibrationType);
        if (postEffectFeedbackPreset is not null)
        {
            GamePlay.postEffectFeedback.Present()?.StartFeedback(postEffectFeedbackPreset);
        }
        CombatLinks.AddWeaponRecoil(recoilDirection, minRecoilPercent);
        PlayShotSound();
        if (shotFX != null)
        {
            shotFX!.gameObject.SetActive(true);
            // Clears the particles of the previous shot so that the effect starts afresh at high
            // fire rates.
            shotFX.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            shotFX.Play();
        }
        // Widened before the bullets spawn, so GetSpread already includes this shot while they are
        // set up.
        bulletCurrentAngle = Mathf.Min(bulletCurrentAngle + bulletAnglePerShot, bulletMaxSpredAngle);
        ammoInClip--;
        if (bullet != null)
        {
            // Read once, so all bullets of a multi-bullet shot are given the same aim point.
            var target = CombatLinks.GetCrossHairPoint();
            var socket = shotSocket != null ? shotSocket! : transform;
            for (var i = 0; i < bulletPerShot; i++)
            {
                var copy = CombatPool.Spawn(bullet!.gameObject, socket.position, socket.rotation).GetComponent<Bullet>()!;
                copy.SetPlayerTeam();
                copy.Init(this, target);
                // Only the first bullet of the shot is handed to slow motion, however many are
                // fired.
                if (i == 0 && manager != null && manager!.isBulletTimeEnable && GamePlay.bulletTime != null)
                {
                    GamePlay.bulletTime!.ActiveBulletTime(copy);
                }
            }
        }
        // At fireRate 2 the wait is 0.5 s; if the last wait overran by 0.01 s, this one starts at
        // 0.49, which keeps the average rate true at uneven frame times.
        isShootReady = false;
        // The overrun of the last wait counts towards this one (never more than a frame's worth).
        lastShotTime = Mathf.Max(lastShotTime, -Time.deltaTime) + 1f / fireRate;
        // Reloads straight after the last round, without waiting for another trigger pull.
        if (ammoInClip <= 0)
        {
            StartReload();
        }
        if (CombatLinks.weaponPanel != null)
        {
            // Comes after StartReload, so a weapon with isNoReload, already refilled by then,
            // shows a full clip instead of zero.
            CombatLinks.weaponPanel!.UpdateAmmo(ammoInClip);
        }
    }

    /// <summary>Whether this shot at the part would kill its enemy even on the lowest roll.</summary>
    public bool IsFinishingShot(EnemyPart? part)
    {
        // No part gives false. A part whose owner is not an Enemy, or is one already destroyed,
        // gives true, as there is no health to compare.
        if (part == null || part!.enemy is not Enemy enemy || enemy == null)
        {
            return part != null;
        }
        var multiplier = part.partType == ENEMYPARTTYPE.HEAD ? EnemyPart.HeadMultiplier : 1f;
        // With damage 10 a body hit counts as finishing at a health of 9.5 or less.
        return damage * 0.95f * multiplier >= enemy.GetHealth();
    }

    private void PlayShotSound()
    {
        // Limits how often the sound starts: at 20 shots per second, 0.05 s apart, some shots stay
        // silent because of the 0.075 s gap.
        if (shotSound.Length > 0 && shotSoundTime < Time.time)
        {
            shotSoundTime = Time.time + ShotSoundGap;
            CombatLinks.PlaySound(shotSound[Random.Range(0, shotSound.Length)], ShotSoundVolume);
        }
    }

    public void StartReload()
    {
        // Blocks TryShoot and TryReload until Reload clears it, so only one countdown is started.
        isReloading = true;
        if (isNoReload)
        {
            // Refills at once in the same call, with no wait and no countdown shown.
            Reload();
            return;
        }
        var time = GetReloadTime();
        if (CombatLinks.weaponPanel != null)
        {
            CombatLinks.weaponPanel!.StartReloadingVisible(time, Reload);
        }
        else
        {
            // No panel in this scene: count down here with the same steps.
            StartRoutine(WeaponPlayUI.ReloadCountdown(null, time, Reload));
        }
    }

    public void Reload()
    {
        isReloading = false;
        ammoInClip = clipSize;
        // A reload can end after another weapon was equipped; its count must not overwrite the one
        // shown for that weapon.
        if (CombatLinks.weaponPanel != null && GamePlay.weaponManager != null && GamePlay.weaponManager!.GetEquipWeapon() == this)
        {
            CombatLinks.weaponPanel!.UpdateAmmo(ammoInClip);
        }
    }

    public void SetMoveFxState(bool mode)
    {
        if (moveFX == null)
        {
            return;
        }
        if (mode)
        {
            moveFX!.gameObject.SetActive(true);
            moveFX.Play();
        }
        else
        {
            // Stops new particles only; those already out live to their end.
            moveFX!.Stop();
        }
    }

    private void AimTurret(float dt)
    {
        if (tower == null && barrel == null)
        {
            return;
        }
        finalAimSpeed = aimSpeed;
        if (CombatLinks.scopeView != null && CombatLinks.scopeView!.isAim)
        {
            finalAimSpeed *= 5f;
        }
        aimPoint = CombatLinks.GetCrossHairPoint();
        // The share of the remaining turn made this frame: aimSpeed 1 at 0.02 s gives 0.02, or 0.1
        // while scoped. The clamp stops a long frame from swinging past the target.
        var k = Mathf.Clamp01(finalAimSpeed * dt);
        // The tower turns first, so a barrel parented under it starts from the new heading.
        if (tower != null)
        {
            lookDir = aimPoint - tower!.position;
            // Flattened so that the tower only turns sideways; the check below skips an aim point
            // straight above or below, which leaves no direction to look in.
            lookDir.y = 0f;
            if (lookDir.sqrMagnitude > 1e-8f)
            {
                baseRot = Quaternion.LookRotation(lookDir);
                tower.rotation = Quaternion.Lerp(tower.rotation, baseRot, k);
            }
            // Keeps the local y angle alone, dropping any tilt that the world-space turn brought
            // in on sloping ground.
            tower.localEulerAngles = new Vector3(0f, Positive(tower.localEulerAngles.y), 0f);
        }
        if (barrel != null)
        {
            lookDir = aimPoint - barrel!.position;
            if (lookDir.sqrMagnitude > 1e-8f)
            {
                baseRot = Quaternion.LookRotation(lookDir);
                barrel.rotation = Quaternion.Lerp(barrel.rotation, baseRot, k);
            }
            // The barrel keeps only its pitch; turning sideways is left to the tower.
            barrel.localEulerAngles = new Vector3(Positive(barrel.localEulerAngles.x), 0f, 0f);
        }
    }

    /// <summary>
    /// Maps an angle into 0 to 360, so -10 becomes 350.
    /// </summary>
    private static float Positive(float angle) => Mathf.Repeat(angle, 360f);
}
