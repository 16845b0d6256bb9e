/*
 * Slides two leaves between their rest positions, captured in Awake, and those positions plus an
 * offset. Action, called directly or by the E key, records where the leaves are and where they go;
 * FixedUpdate then blends between the two until openTimer reaches 1 and flips isOpen. A missing
 * leaf is skipped and the other still moves.
 */
namespace IronRails.Game;

/// <summary>A sliding double door: each action moves both leaves to the other end of their run.</summary>
public class Door : Interactable
{
    public GameObject? leftPart;
    public GameObject? rightPart;
    public float moveSpeed = 1f;
    public Vector3 leftOffset;
    public Vector3 rightOffset;

    private Vector3 baseLeftPos;
    private Vector3 baseRightPos;
    private Vector3 startLeftPos;
    private Vector3 startRightPos;
    private Vector3 targetLeftPos;
    private Vector3 targetRightPos;
    public bool isOpen;
    public bool isWork;
    public float openTimer;

    protected override void Awake()
    {
        baseLeftPos = leftPart != null ? leftPart!.transform.localPosition : Vector3.zero;
        baseRightPos = rightPart != null ? rightPart!.transform.localPosition : Vector3.zero;
    }

    // The state flips only when a move ends, so a second action mid-move keeps the direction.
    public override void Action()
    {
        // Starting from the present position rather than the rest one keeps a leaf from jumping
        // when an action arrives mid-move; the blend still restarts at 0.
        startLeftPos = leftPart != null ? leftPart!.transform.localPosition : baseLeftPos;
        startRightPos = rightPart != null ? rightPart!.transform.localPosition : baseRightPos;
        targetLeftPos = isOpen ? baseLeftPos : baseLeftPos + leftOffset;
        targetRightPos = isOpen ? baseRightPos : baseRightPos + rightOffset;
        openTimer = 0f;
        isWork = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.E))
        {
            Action();
        }
    }

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        // openTimer is the fraction of the move done, not seconds: moveSpeed 2 finishes in half a
        // second.
        openTimer += Time.fixedDeltaTime * moveSpeed;
        if (openTimer >= 1f)
        {
            // Clamped so that the last blend below lands on the target.
            openTimer = 1f;
            isWork = false;
            isOpen = !isOpen;
        }
        if (leftPart != null)
        {
            leftPart!.transform.localPosition = Vector3.Lerp(startLeftPos, targetLeftPos, openTimer);
        }
        if (rightPart != null)
        {
            rightPart!.transform.localPosition = Vector3.Lerp(startRightPos, targetRightPos, openTimer);
        }
    }
}
