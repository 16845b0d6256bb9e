namespace IronRails.Game;

/// <summary>Bobs a floating object: a slow sway of position and angle, each object at its own phase.</summary>
public class WaveMover : Component
{
    public Transform? tr;
    public Vector3 posAmplitude;
    public Vector3 angleAmplitude;
    public Vector3 angleTimeScale = Vector3.one;

    private Vector3 basePos;
    private Vector3 baseAngle;
    private Vector3 newAmplitude;
    private float randomFloat;

    public float GetPhase() => randomFloat;

    protected override void Start()
    {
        if (tr == null)
        {
            tr = transform;
        }
        randomFloat = Random.Range(1, 100);
        basePos = tr!.localPosition;
        baseAngle = tr.localEulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (tr == null)
        {
            return;
        }
        var t = Time.time;
        tr!.localPosition = basePos + posAmplitude * Mathf.Sin(t + randomFloat);
        // The swing per axis is the square of the authored amplitude.
        newAmplitude.x = angleAmplitude.x * angleAmplitude.x * Mathf.Sin(t * angleTimeScale.x + randomFloat);
        newAmplitude.y = angleAmplitude.y * angleAmplitude.y * Mathf.Sin(t * angleTimeScale.y + randomFloat);
        newAmplitude.z = angleAmplitude.z * angleAmplitude.z * Mathf.Sin(t * angleTimeScale.z + randomFloat);
        tr.localEulerAngles = baseAngle + newAmplitude;
    }
}
