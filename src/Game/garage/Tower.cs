using System.Collections;

namespace IronRails.Game;

/// <summary>A tank model on the merge table; also the display tank and the previews.</summary>
public sealed partial class Tower : Component
{
    public int ID;
    public GameObject? createFX;

    /// <summary>Scale over the appear animation, from t = 0 to 1.</summary>
    public AnimationCurve tweenCurve = DefaultTween();
    public TowerLevelView? towerLevelView;
    public bool isPicked;
    public Vector3 basePosition;

    /// <summary>Lift while dragged, and where the appear effect starts.</summary>
    public Vector3 height = new(0f, 0.5f, 0f);

    private Routine? pulse;

    public static AnimationCurve DefaultTween() =>
        new(new Keyframe(0f, 0.2f), new Keyframe(0.6f, 1.25f), new Keyframe(1f, 1f));

    protected override void Start()
    {
        basePosition = transform.position;
        StartRoutine(HightlightTween());
        if (createFX != null)
        {
            var fx = Instantiate(createFX, transform.position + height, Quaternion.identity);
            fx.transform.localScale *= transform.localScale.x;
        }
    }

    /// <summary>The appear animation: 20 steps along the curve, then exactly the starting scale.</summary>
    public IEnumerator HightlightTween()
    {
        var start = transform.localScale;
        for (var i = 0; i < 20; i++)
        {
            transform.localScale = start * tweenCurve.Evaluate(i * 0.05f);
            yield return Wait.Seconds(0.01f);
        }
        transform.localScale = start;
    }

    public void SetIsPicked(bool mode)
    {
        isPicked = mode;
        if (mode)
        {
            transform.localScale = Vector3.one * 1.2f;
            transform.position = basePosition + height;
        }
        else
        {
            transform.localScale = Vector3.one;
            transform.position = basePosition;
        }
    }

    public void MoveTo(Vector3 position, bool isReplace)
    {
        basePosition = position;
        if (isReplace)
        {
            transform.position = basePosition + height;
        }
    }

    public void ShowLevel()
    {
        if (towerLevelView != null)
        {
            towerLevelView.ShowLevel(ID + 1);
        }
    }

    public void StartHighlight()
    {
        StopRoutine(pulse);
        pulse = StartRoutine(Hightlight());
    }

    /// <summary>A short pulse: up by 0.05 per step five times, down again, then restored.</summary>
    public IEnumerator Hightlight()
    {
        var start = transform.localScale;
        var scale = 1f;
        for (var i = 0; i < 5; i++)
        {
            scale += 0.05f;
            transform.localScale = start * scale;
            yield return Wait.Seconds(0.02f);
        }
        scale = 1.25f;
        for (var i = 0; i < 5; i++)
        {
            scale -= 0.05f;
            transform.localScale = start * scale;
            yield return Wait.Seconds(0.02f);
        }
        transform.localScale = start;
    }
}
