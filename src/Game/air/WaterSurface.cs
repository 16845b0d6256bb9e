namespace IronRails.Game;

/// <summary>
/// Keeps a water surface alive: it breathes up and down a little, its colour shifts between
/// two tones, and the ripple strips on it drift and bob on their own phase.
/// </summary>
public sealed class WaterSurface : Component
{
    public Renderer? surface;
    public Color shallow = new(0.3f, 0.58f, 0.75f);
    public Color deep = new(0.12f, 0.36f, 0.58f);
    public float swell = 0.06f;
    public float period = 5f;
    public Transform?[] ripples = [];
    public float rippleDrift = 0.6f;
    public float rippleSpan = 30f;

    private Vector3 rest;
    private Vector3[] rippleRest = [];
    private Material? material;

    protected override void Start()
    {
        rest = transform.localPosition;
        rippleRest = ripples.Select(r => r != null ? r!.localPosition : Vector3.zero).ToArray();
        if (surface != null)
        {
            // Its own copy: the tone change must not reach other planes sharing the material.
            material = new Material(surface!.sharedMaterial);
            surface.sharedMaterial = material;
        }
    }

    protected override void Update()
    {
        var t = Time.time;
        var phase = Mathf.Sin(t * Mathf.PI * 2f / period);
        transform.localPosition = rest + new Vector3(0f, swell * phase, 0f);
        if (material is not null)
        {
            material.color = Color.Lerp(shallow, deep, 0.5f + 0.5f * Mathf.Sin(t * 0.7f));
        }
        for (var i = 0; i < ripples.Length; i++)
        {
            var ripple = ripples[i];
            if (ripple == null)
            {
                continue;
            }
            var r = rippleRest[i];
            var z = Mathf.Repeat(r.z + t * rippleDrift + rippleSpan * 0.5f, rippleSpan) - rippleSpan * 0.5f;
            ripple!.localPosition = new Vector3(r.x + 0.4f * Mathf.Sin(t * 0.9f + i), r.y + 0.02f * Mathf.Sin(t * 2f + i * 1.7f), z);
        }
    }
}
