namespace IronRails.Engine;

/// <summary>
/// What a backend draws this frame: the enabled cameras, renderers, texts, lights and particle
/// systems (UI comes as <see cref="UiDrawItem"/>s). A backend reads it and changes nothing.
/// </summary>
public static class DrawFeed
{
    public static FeedList<Camera> cameras => RenderRegistry.cameras.view;

    public static FeedList<MeshRenderer> meshRenderers => RenderRegistry.meshRenderers.view;

    public static FeedList<SpriteRenderer> spriteRenderers => RenderRegistry.spriteRenderers.view;

    public static FeedList<TextMesh> textMeshes => RenderRegistry.textMeshes.view;

    public static FeedList<Light> lights => RenderRegistry.lights.view;

    public static FeedList<ParticleSystem> particleSystems => RenderRegistry.particleSystems.view;

    /// <summary>The material a mesh part is drawn with (parts past the last slot use the last), without copying it.</summary>
    public static Material MaterialOf(Renderer renderer, int part) => renderer.GetSlot(part);

    /// <summary>The live particles of a system, in its simulation space.</summary>
    public static ReadOnlySpan<Particle> Particles(ParticleSystem system) => system.particleBuffer.AsSpan(0, system.particleCount);

    /// <summary>The world-space box around a mesh's local bounds under the given matrix.</summary>
    public static Bounds WorldBounds(Bounds local, Matrix4x4 world) => Renderer.TransformBounds(local, world);
}
