/*
 * Turns and bobs a view object in FixedUpdate and reacts once to the player's collider entering
 * the trigger. OnTriggerEnter calls the OnPlayerPickup hook, sets isPicked, raises the static
 * OnAnyPickup and spawns the effect, in that order, so listeners run after the subclass has given
 * its reward.
 */
namespace IronRails.Game;

/// <summary>A thing lying on the way that the tank takes by driving through it, once; it turns and bobs while it waits.</summary>
public class Pickup : Component
{
    public GameObject? viewObject;
    public Vector3 rotateDirection;
    public float moveHeight = 1f;
    public float moveSpeed = 1f;
    public GameObject? onPickupFX;

    private bool isRotate;
    private bool isMove;
    private Vector3 basePos;
    private Vector3 localPosition;
    public bool isPicked;

    /// <summary>Every pickup taken, for whoever keeps count.</summary>
    public static GameEvent<Pickup> OnAnyPickup = new();

    protected override void Awake()
    {
        isRotate = rotateDirection != Vector3.zero;
        isMove = moveHeight > 0f;
        basePos = viewObject != null ? viewObject!.transform.localPosition : Vector3.zero;
    }

    protected override void FixedUpdate()
    {
        if (viewObject == null)
        {
            return;
        }
        var view = viewObject!.transform;
        if (isRotate)
        {
            view.Rotate(rotateDirection * Time.fixedDeltaTime);
        }
        if (isMove)
        {
            localPosition = view.localPosition;
            // The bob swings around the authored height: moveHeight 1 gives base minus 1 to base
            // plus 1.
            localPosition.y = basePos.y + moveHeight * Mathf.Sin(Time.time * moveSpeed);
            view.localPosition = localPosition;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPicked || !IsPlayer(other))
        {
            return;
        }
        OnPlayerPickup();
        isPicked = true;
        OnAnyPickup.Invoke(this);
        if (onPickupFX != null)
        {
            CombatPool.Spawn(onPickupFX!, transform.position, Quaternion.identity);
        }
    }

    private static bool IsPlayer(Collider other)
    {
        var player = GamePlay.player;
        // With no registered player, a Player component on the collider or above it decides
        // instead.
        if (player == null)
        {
            return other.GetComponentInParent<Player>() is not null;
        }
        return other.transform == player!.transform || other.transform.IsChildOf(player.transform);
    }

    /// <summary>
    /// Empty here: a subclass gives its reward and removes the object itself, since the base class
    /// leaves it in place.
    /// </summary>
    public virtual void OnPlayerPickup()
    {
    }

    /// <summary>
    /// A new event drops the former listeners, so they must subscribe again after a reset.
    /// </summary>
    public static void ResetStatics() => OnAnyPickup = new GameEvent<Pickup>();
}
