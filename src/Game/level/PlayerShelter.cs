using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A cover position: the weapon sits behind cover, where the player cannot be hurt, and
/// swings out along a curve while the player aims.
/// </summary>
public sealed class PlayerShelter : Component
{
    /// <summary>The player is behind cover.</summary>
    public static bool inShelter;

    public Transform? startPoint;
    public Transform? middlePoint;
    public Transform? endPoint;

    /// <summary>Share of the curve per second.</summary>
    public float moveSpeed = 1f;
    public Transform? moveObject;

    public bool isMove;
    public bool isToFront;
    public float direction = -1f;

    /// <summary>Position on the curve, 0 behind cover and 1 at the firing position.</summary>
    public float t;

    protected override void Awake() => GamePlay.playerShelter = this;

    protected override void Start() => inShelter = true;

    public void SetToStartPoint()
    {
        if (GamePlay.weaponManager != null)
        {
            var weapon = GamePlay.weaponManager!.GetEquipWeapon();
            if (weapon != null)
            {
                moveObject = weapon!.transform;
            }
        }
        if (startPoint != null && moveObject != null)
        {
            moveObject!.SetPositionAndRotation(startPoint!.position, startPoint.rotation);
        }
    }

    public void SetDirection(bool toFront)
    {
        if (toFront == isToFront)
        {
            return;
        }
        inShelter = false;
        isToFront = toFront;
        direction = toFront ? 1f : -1f;
        // A swing under way simply turns round.
        if (!isMove && startPoint != null && endPoint != null)
        {
            StartRoutine(Move(startPoint!, endPoint!));
        }
    }

    public void Play()
    {
    }

    /// <summary>The quadratic curve from one end through the middle point to the other.</summary>
    public Vector3 GetCurvePoint(Transform from, Transform to, float at)
    {
        at = Mathf.Clamp01(at);
        var middle = middlePoint != null ? middlePoint!.position : Vector3.Lerp(from.position, to.position, 0.5f);
        return Vector3.Lerp(Vector3.Lerp(from.position, middle, at), Vector3.Lerp(middle, to.position, at), at);
    }

    private IEnumerator Move(Transform from, Transform to)
    {
        if (moveObject == null)
        {
            isMove = false;
            yield break;
        }
        SetMoveFx(true);
        isMove = true;
        t = isToFront ? 0f : 1f;
        while (true)
        {
            if (moveObject == null)
            {
                break;
            }
            moveObject!.position = GetCurvePoint(from, to, t);
            moveObject.rotation = Quaternion.Slerp(from.rotation, to.rotation, t);
            var speed = moveSpeed * (GamePlay.sniperScopeView != null && GamePlay.sniperScopeView!.isAim ? 3f : 1f);
            t += Time.fixedDeltaTime * speed * direction;
            if (direction > 0f && t > 1f)
            {
                moveObject.position = GetCurvePoint(from, to, 1f);
                break;
            }
            if (direction < 0f && t < 0f)
            {
                moveObject.position = GetCurvePoint(from, to, 0f);
                inShelter = true;
                break;
            }
            yield return Wait.FixedStep;
        }
        isMove = false;
        SetMoveFx(false);
    }

    private static void SetMoveFx(bool mode)
    {
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.SetMoveFxState(mode);
        }
    }

    public static void ResetStatics() => inShelter = false;
}
