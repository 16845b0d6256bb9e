namespace IronRails.Game;

/// <summary>
/// Shows where a hit came from: an arrow at the screen edge on the attacker's side when it is
/// out of view, a ring round it when it is in view, fading out over a second and a half and
/// following the attacker meanwhile. The attacker is the shooter a bullet's line points back
/// to, else the enemy that struck last, else the nearest engaged enemy.
/// </summary>
public sealed class DamageDirectionMarker : Component
{
    public const float ShowTime = 1.5f;

    /// <summary>How far back along a bullet's line the shooter is taken to stand when it cannot be told.</summary>
    public const float BulletBackDistance = 40f;

    /// <summary>Viewport margin within which an attacker counts as in view (inside the HUD's bands).</summary>
    public const float ViewMargin = 0.07f;

    public Image? edgeArrow;
    public Image? edgeBar;
    public Image? ring;

    public float timer;
    public bool isOnScreen;
    public bool isLeft;
    public Vector3 sourcePoint;

    private Player? subscribed;
    private Enemy? sourceEnemy;

    protected override void Start() => Hide();

    protected override void Update()
    {
        var player = LevelRun.player;
        if (player != subscribed)
        {
            if (subscribed != null)
            {
                subscribed!.OnEnemyAttackPlayer.RemoveListener(OnHit);
            }
            subscribed = player;
            if (player != null)
            {
                player!.OnEnemyAttackPlayer.AddListener(OnHit);
            }
        }
        if (timer <= 0f)
        {
            return;
        }
        timer -= Time.deltaTime;
        if (timer <= 0f || player == null || player!.isDead)
        {
            timer = 0f;
            Hide();
            return;
        }
        if (sourceEnemy != null && !sourceEnemy!.IsDead())
        {
            sourcePoint = sourceEnemy.transform.position + Vector3.up;
        }
        Place(Mathf.Clamp01(timer / ShowTime * 1.6f));
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed!.OnEnemyAttackPlayer.RemoveListener(OnHit);
        }
    }

    /// <summary>After every hit the player takes.</summary>
    public void OnHit()
    {
        var player = LevelRun.player;
        var cam = Player.GetCamera();
        if (player == null || cam == null)
        {
            return;
        }
        sourceEnemy = null;
        if (player!.lastHitFrame == Time.frameCount && player.lastHitDirection.sqrMagnitude > 1e-6f)
        {
            sourcePoint = cam!.transform.position - player.lastHitDirection.normalized * BulletBackDistance;
        }
        else if (FindAttacker(cam!.transform.position) is { } enemy)
        {
            sourceEnemy = enemy;
            sourcePoint = enemy.transform.position + Vector3.up;
        }
        else
        {
            return;
        }
        timer = ShowTime;
        Place(1f);
    }

    private static Enemy? FindAttacker(Vector3 from)
    {
        var last = GamePlay.lastEnemyAttackedPlayer;
        if (last != null && !last!.IsDead() && last.gameObject.activeInHierarchy)
        {
            return last;
        }
        var path = LevelRun.path;
        if (path == null)
        {
            return null;
        }
        Enemy? nearest = null;
        var best = float.MaxValue;
        foreach (var enemy in path!.activeEnemyList)
        {
            if (enemy == null || enemy.IsDead() || !enemy.gameObject.activeInHierarchy)
            {
                continue;
            }
            var d = (enemy.transform.position - from).sqrMagnitude;
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        return nearest;
    }

    /// <summary>Where on the screen the marker goes for a source at this camera-local point: (x, y) viewport, on screen or not.</summary>
    public static (Vector2 viewport, bool isOnScreen, bool isLeft) Locate(Camera cam, Vector3 source)
    {
        var local = Quaternion.Inverse(cam.transform.rotation) * (source - cam.transform.position);
        var vp = cam.WorldToViewportPoint(source);
        if (local.z > 0f && vp.x is >= ViewMargin and <= 1f - ViewMargin && vp.y is >= ViewMargin and <= 1f - ViewMargin)
        {
            return (new Vector2(vp.x, vp.y), true, vp.x < 0.5f);
        }
        var isLeft = local.x < 0f;
        var y = local.z > 0f ? Mathf.Clamp(vp.y, 0.3f, 0.7f) : 0.5f;
        return (new Vector2(isLeft ? 0.045f : 0.955f, y), false, isLeft);
    }

    private void Place(float alpha)
    {
        var cam = Player.GetCamera();
        if (cam == null)
        {
            return;
        }
        var (vp, onScreen, left) = Locate(cam!, sourcePoint);
        isOnScreen = onScreen;
        isLeft = left;
        SetAt(ring, onScreen, vp, alpha);
        SetAt(edgeArrow, !onScreen, vp, alpha);
        if (edgeArrow != null)
        {
            edgeArrow!.shapeAngle = left ? 180f : 0f;
        }
        SetAt(edgeBar, !onScreen, new Vector2(left ? 0f : 1f, 0.5f), alpha * 0.7f);
        if (edgeBar != null)
        {
            edgeBar!.rectTransform.pivot = new Vector2(left ? 0f : 1f, 0.5f);
        }
    }

    private static void SetAt(Image? image, bool isShown, Vector2 anchor, float alpha)
    {
        if (image == null)
        {
            return;
        }
        image!.gameObject.SetActive(isShown);
        if (!isShown)
        {
            return;
        }
        var rt = image.rectTransform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = Vector2.zero;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
    }

    private void Hide()
    {
        foreach (var image in new[] { edgeArrow, edgeBar, ring })
        {
            if (image != null)
            {
                image!.gameObject.SetActive(false);
            }
        }
    }
}
