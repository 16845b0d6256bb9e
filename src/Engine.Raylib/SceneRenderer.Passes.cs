/*
 * Draws what has been gathered for one camera, in an order that matters: opaque meshes first with
 * depth writes on, then see-through meshes, particles, sprites and texts with depth writes off.
 * DrawBatches, DrawTransparent and DrawBillboards are the three entry points, called in that order
 * between BeginMode3D and EndMode3D. They share the camera's position and axes, the view, and the
 * lists filled before them, so those must be set first. Meshes go to the GPU at once, while
 * sprites and texts end in Quad, which queues vertices in Raylib's render batch; that is why the
 * batch is flushed around changes of GPU state.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace IronRails.Engine.Raylib;

/// <summary>The drawing passes: batches, merged meshes, transparent meshes, billboards, particles, sprites and world texts.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Merged chunks go first, then the batches of shared meshes. Groups and batches outlive a
    /// frame, so an empty one is skipped rather than taken as an error.
    /// </summary>
    private void DrawBatches()
    {
        foreach (var g in mergeGroups)
        {
            if (g.used == 0)
            {
                continue;
            }
            var plain = ShaderFor(g.material, false);
            SetMaterialUniforms(plain, g.material, out _);
            for (var i = 0; i < g.used; i++)
            {
                // MergeGroup.Add was given each object's world matrix and tint, so the finished
                // chunk is drawn with the identity matrix.
                var mesh = g.chunks[i].End(Space.ToRl(cameraPosition));
                if (mesh.TriangleCount == 0)
                {
                    continue;
                }
                Rl.DrawMesh(mesh, plain.material, NMatrix.Identity);
                drawCalls++;
            }
        }
        foreach (var b in batches)
        {
            if (b.count == 0)
            {
                continue;
            }
            // A negative scale reverses the winding of the triangles, so the faces to drop are the
            // front ones. The render batch is flushed before each switch, or geometry still queued
            // would be drawn under the wrong culling mode.
            if (b.isMirrored)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(CullFront);
            }
            DrawBatch(b);
            if (b.isMirrored)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(CullBack);
            }
        }
    }

    /// <summary>
    /// Picks the cheaper path by count: two objects cost two draw calls, three or more cost one
    /// when instancing is on. The choice also selects the shader variant, since only the instanced
    /// one reads its transforms from vertex attributes.
    /// </summary>
    private void DrawBatch(Batch b)
    {
        if (isInstancingEnabled && b.count >= InstancingThreshold)
        {
            DrawInstanced(b);
        }
        else
        {
            var plain = ShaderFor(b.material, false);
            SetMaterialUniforms(plain, b.material, out _);
            for (var i = 0; i < b.count; i++)
            {
                Rl.DrawMesh(b.mesh, plain.material, b.matrices[i]);
                drawCalls++;
            }
        }
    }

    /// <summary>
    /// One draw call for a whole group: the transforms go to a per-instance attribute of our
    /// own shader (Raylib's DrawMeshInstanced is not used: it draws nothing with its default material here).
    /// </summary>
    private void DrawInstanced(Batch b)
    {
        var s = ShaderFor(b.material, true);
        // A location is -1 when the shader has no such attribute. It must not pass this point,
        // because the casts to uint below would turn it into a huge index.
        if (s.instance < 0 || s.instanceNormal < 0)
        {
            return;
        }
        SetMaterialUniforms(s, b.material, out var texture);
        Rlgl.EnableShader(s.shader.Id);
        // The model matrix comes with each instance, so the mvp uniform carries only view times
        // projection.
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rl.SetShaderValueMatrix(s.shader, s.mvp, viewProjection);
        var c = Space.ToRl(b.material.color);
        Rl.SetShaderValue(s.shader, s.colDiffuse, new NVector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), ShaderUniformDataType.Vec4);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        Rl.SetShaderValue(s.shader, s.texture0, 0, ShaderUniformDataType.Int);
        Rlgl.EnableVertexArray(b.mesh.VaoId);
        // The mesh's vertex array is bound by now, so the attribute set-up below is recorded in
        // it, next to the mesh's own attributes.
        var vbo = InstanceBuffer(b);
        instancedDraws++;
        Rlgl.EnableVertexBuffer(vbo);
        // 25 floats of 4 bytes make 100 bytes from one instance to the next.
        const int stride = InstanceFloats * sizeof(float);
        var loc = (uint)s.instance;
        var normalLoc = (uint)s.instanceNormal;
        // A 4x4 matrix attribute takes four consecutive locations, one per column, at byte offsets
        // 0, 16, 32 and 48. Divisor 1 steps the data once per instance instead of once per vertex.
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttribute(loc + i, 4, GlFloat, false, stride, (int)(i * 4 * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        // The normal matrix follows the 16 model floats: three columns of three floats at byte
        // offsets 64, 76 and 88, which end exactly at the stride of 100.
        for (uint i = 0; i < 3; i++)
        {
            Rlgl.EnableVertexAttribute(normalLoc + i);
            Rlgl.SetVertexAttribute(normalLoc + i, 3, GlFloat, false, stride, (int)((16 + i * 3) * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(normalLoc + i, 1);
        }
        Rlgl.EnableVertexBufferElement(b.mesh.VboId[6]);
        // Three indices per triangle are read from the element buffer bound above; the null
        // pointer means from its start.
        Rlgl.DrawVertexArrayElementsInstanced(0, b.mesh.TriangleCount * 3, null, b.count);
        // The vertex array remembers these settings, and DrawMesh uses the same one when the mesh
        // is drawn singly, so the per-instance attributes are taken off again.
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor(loc + i, 0);
            Rlgl.DisableVertexAttribute(loc + i);
        }
        for (uint i = 0; i < 3; i++)
        {
            Rlgl.SetVertexAttributeDivisor(normalLoc + i, 0);
            Rlgl.DisableVertexAttribute(normalLoc + i);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        drawCalls++;
    }

    /// <summary>The group's next instance buffer, holding this frame's transforms; made (or grown) only when too small.</summary>
    private uint InstanceBuffer(Batch b)
    {
        // Slots are taken as 0, 1, 2, 0 and so on. The turn moves on with each call, not each
        // frame, so a batch drawn twice in a frame uses two slots.
        var slot = b.nextInstanceBuffer;
        b.nextInstanceBuffer = (slot + 1) % b.instanceBuffers.Length;
        var bytes = b.count * InstanceFloats * sizeof(float);
        fixed (float* data = b.columns)
        {
            // An id of 0 means the slot has no buffer yet. Sizes are in bytes: 8 instances need 8
            // * 25 * 4 = 800.
            if (b.instanceBuffers[slot] == 0 || b.instanceBufferBytes[slot] < bytes)
            {
                if (b.instanceBuffers[slot] != 0)
                {
                    Rlgl.UnloadVertexBuffer(b.instanceBuffers[slot]);
                }
                // Room for the whole column array, so a growing crowd does not remake it each frame.
                b.instanceBufferBytes[slot] = b.columns.Length * sizeof(float);
                // The upload covers the whole array, including floats past the current count; the
                // instance count of the draw call keeps those from being read.
                b.instanceBuffers[slot] = Rlgl.LoadVertexBuffer(data, b.instanceBufferBytes[slot], true);
                instanceBuffersMade++;
            }
            else
            {
                // Only the part in use is rewritten; the rest of the buffer keeps old data.
                Rlgl.UpdateVertexBuffer(b.instanceBuffers[slot], data, bytes, 0);
            }
        }
        return b.instanceBuffers[slot];
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        // Lower order first, and within one order the farthest first, so nearer surfaces blend
        // over farther ones. Items of (order, distance) (0, 5), (1, 50), (0, 9) are drawn as (0,
        // 9), (0, 5), (1, 50).
        transparent.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : b.distance.CompareTo(a.distance));
        // Depth is still tested, so opaque meshes hide these, but they leave no depth behind that
        // would cut out what is drawn after them.
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            var plain = ShaderFor(item.material, false);
            SetMaterialUniforms(plain, item.material, out _);
            if (item.material.isAdditive)
            {
                Rl.BeginBlendMode(BlendMode.Additive);
            }
            Rl.DrawMesh(item.mesh, plain.material, item.matrix);
            if (item.material.isAdditive)
            {
                Rl.EndBlendMode();
            }
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sprites and texts go into one list so that they sort against each other by distance; kind 0
    /// is a sprite and 1 a text, and index points into the matching feed list. The feeds must not
    /// change between gathering and drawing.
    /// </summary>
    private void DrawBillboards(Camera camera)
    {
        billboards.Clear();
        var sprites = DrawFeed.spriteRenderers;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            // The layer number selects one bit of the mask: layer 3 is seen only if bit value 8 is
            // set.
            if (s.sprite is not null && (camera.cullingMask & (1 << s.gameObject.layer)) != 0)
            {
                // The squared distance sorts the same way as the distance and saves a square root.
                billboards.Add(((s.transform.position - cameraPosition).sqrMagnitude, 0, i));
            }
        }
        var texts = DrawFeed.textMeshes;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (tm.text.Length > 0 && (camera.cullingMask & (1 << tm.gameObject.layer)) != 0)
            {
                billboards.Add(((tm.transform.position - cameraPosition).sqrMagnitude, 1, i));
            }
        }
        // Flushes what was queued earlier before culling and depth writes change, as queued
        // vertices are drawn with the state at flush time.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Particles are outside the sort: they come before all sprites and texts, which therefore
        // blend over them at any distance.
        DrawParticles(camera);
        billboards.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        foreach (var (_, kind, index) in billboards)
        {
            if (kind == 0)
            {
                DrawSprite(sprites[index]);
            }
            else
            {
                DrawText(texts[index]);
            }
        }
        // The queued quads must be drawn while culling and depth writes are still off, so the
        // flush comes before both are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Mixes the fog into a vertex colour on the CPU, as the billboards are not drawn with the
    /// scene shaders. Visibility 1 keeps the colour and 0 gives pure fog: red 1 in fog 0.2 at
    /// visibility 0.25 becomes 0.2 + 0.8 * 0.25 = 0.4. Alpha is left alone.
    /// </summary>
    private RlColor Fogged(Color c, Vector3 at)
    {
        var visible = RenderSettings.FogVisibility(Vector3.Distance(at, cameraPosition));
        var f = RenderSettings.fogColor;
        return Space.ToRl(new Color(
            f.r + (c.r - f.r) * visible,
            f.g + (c.g - f.g) * visible,
            f.b + (c.b - f.b) * visible,
            c.a));
    }

    /// <summary>
    /// Draws each system's particles as quads facing the camera, in buffer order without sorting. A
    /// system without a material gets the soft disc, a white tint and normal blending.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawParticles(Camera camera)
    {
        var list = DrawFeed.particleSystems;
        var budget = QualitySettings.particleBudget;
        var up = Space.ToRl(cameraUp);
        // Tangent of half the field of view, with degrees turned to radians; ViewFade takes it
        // along with size and depth.
        var tanY = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var near = camera.nearClipPlane;
        for (var i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.particleCount == 0 || (camera.cullingMask & (1 << ps.gameObject.layer)) == 0)
            {
                continue;
            }
            var texture = ps.material?.mainTexture is { } tex ? cache.Get(tex) : softDisc;
            var isAdditive = ps.material?.isAdditive ?? false;
            if (isAdditive)
            {
                Rlgl.DrawRenderBatchActive();
                Rl.BeginBlendMode(BlendMode.Additive);
            }
            var tint = ps.material?.color ?? Color.white;
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            var isLocal = ps.simulationSpace == ParticleSimulationSpace.Local;
            var local = isLocal ? ps.transform.localToWorldMatrix : Matrix4x4.identity;
            var buffer = DrawFeed.Particles(ps);
            // The budget applies to each system by itself, and those past it in the buffer are not
            // drawn.
            var n = Math.Min(ps.particleCount, budget);
            for (var k = 0; k < n; k++)
            {
                ref readonly var p = ref buffer[k];
                // Local particles are moved by the system's matrix; only their position is
                // transformed, not their size.
                var pos = isLocal ? local.MultiplyPoint3x4(p.position) : p.position;
                // Depth is measured along the view direction, not as straight distance, so it
                // compares directly with the near plane.
                var depth = Vector3.Dot(pos - cameraPosition, cameraForward);
                // Drops a particle only when a full size of margin still leaves it short of the
                // near plane: depth 0.1 and size 0.1 against near 0.3 is skipped.
                if (depth + p.size < near)
                {
                    continue;
                }
                var fade = ps.ViewFade(p.size, depth, tanY);
                if (fade <= 0.02f)
                {
                    continue;
                }
                var colour = p.color * tint;
                colour.a *= fade;
                var size = new NVector2(p.size, p.size);
                // Half the size as origin centres the quad on the particle.
                Rl.DrawBillboardPro(view, texture, source, Space.ToRl(pos), up, size, size * 0.5f, 0f, Fogged(colour, pos));
            }
            if (isAdditive)
            {
                Rl.EndBlendMode();
            }
        }
    }

    private void DrawSprite(SpriteRenderer s)
    {
        // DrawBillboards lists only renderers that have a sprite, so this cannot be null here.
        var sprite = s.sprite!;
        var texture = cache.Get(sprite.texture);
        var t = s.transform;
        var size = s.size;
        var right = s.billboard ? cameraRight : t.right;
        var up = s.billboard ? cameraUp : t.up;
        // Steps back from the pivot to the quad's lower left corner: with width 2 and pivot x 0.5
        // it moves one unit against right.
        var origin = t.position - right * (size.x * sprite.pivot.x) - up * (size.y * sprite.pivot.y);
        var r = sprite.rect;
        // Turns the pixel rectangle into texture coordinates: x 64 to 96 in a texture 256 wide
        // gives 0.25 to 0.375.
        float u0 = r.x / sprite.texture.width, u1 = r.xMax / sprite.texture.width;
        float v0 = r.y / sprite.texture.height, v1 = r.yMax / sprite.texture.height;
        // Swapping the coordinates mirrors the picture inside the same quad, so the pivot and the
        // outline stay put.
        if (s.flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (s.flipY)
        {
            (v0, v1) = (v1, v0);
        }
        var colour = Fogged(s.color * s.sharedMaterial.color, t.position);
        Quad(texture.Id, origin, right * size.x, up * size.y, u0, v0, u1, v1, colour);
    }

    /// <summary>A textured quad from corner o along edges a (u) and b (v); v runs up the texture (rows stored bottom first).</summary>
    private static void Quad(uint textureId, Vector3 o, Vector3 a, Vector3 b, float u0, float v0, float u1, float v1, RlColor colour)
    {
        // Makes room for four vertices, flushing if needed; it has to come before Begin so that a
        // quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(o, u0, v0);
        Vertex(o + a, u1, v0);
        Vertex(o + a + b, u1, v1);
        Vertex(o + b, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The texture coordinate is set first because Vertex3f takes the current one with it. Negating
    /// z turns the engine's coordinates into Raylib's, so callers pass engine positions.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.x, p.y, -p.z);
    }

    /// <summary>
    /// Lays text out in font pixels and turns it into world quads through the right and up vectors.
    /// It goes over the text twice: first for the widest line and line count, which place the
    /// block, then line by line to draw.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawText(TextMesh tm)
    {
        var font = RaylibFonts.main;
        if (font.Texture.Id == 0 || font.BaseSize <= 0)
        {
            return;
        }
        var t = tm.transform;
        var scale = t.lossyScale;
        // World length of one font pixel: character size 0.5 at scale 1 with a base size of 32
        // gives 0.015625.
        var unit = tm.characterSize * scale.y / font.BaseSize;
        // The unit already holds the vertical scale, so x / y swaps it for the horizontal one; the
        // small minimum avoids dividing by zero.
        var right = (tm.billboard ? cameraRight : t.right) * unit * (scale.x / MathF.Max(scale.y, 1E-6f));
        var up = (tm.billboard ? cameraUp : t.up) * unit;
        var text = tm.text;
        var lineCount = 1;
        var widest = 0f;
        var lineWidth = 0f;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lineCount++;
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0f;
                continue;
            }
            lineWidth += Advance(font, ch);
        }
        // The last line has no newline after it, so it is counted here.
        widest = MathF.Max(widest, lineWidth);
        var lineHeight = font.BaseSize;
        var blockHeight = lineCount * lineHeight;
        var anchor = (int)tm.anchor;
        // The anchor is read as row * 3 + column: value 5 is column 2 and row 1, giving ax 1 and
        // ay 0.5, so the block ends at the position horizontally and is centred on it vertically.
        var ax = (anchor % 3) * 0.5f;
        var ay = (anchor / 3) * 0.5f;
        // Block corner in font pixels: x to the right, y downwards from the top line.
        var left = -ax * widest;
        var top = -ay * blockHeight;
        var colour = Fogged(tm.color, t.position);
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var start = 0;
        var line = 0;
        // Runs one step past the end so the last line is drawn too; the length test comes first to
        // guard the index. For "AB\nC" lines are drawn at i = 2 and i = 4.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            var width = 0f;
            for (var k = start; k < i; k++)
            {
                width += Advance(font, text[k]);
            }
            var x = left + tm.alignment switch
            {
                TextAlignment.Center => (widest - width) * 0.5f,
                TextAlignment.Right => widest - width,
                _ => 0f,
            };
            var y = top + line * lineHeight;
            for (var k = start; k < i; k++)
            {
                var index = Rl.GetGlyphIndex(font, text[k]);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (text[k] != ' ' && rec.Width > 0)
                {
                    // The quad and its part of the atlas are both widened by the padding on each
                    // side, so the glyph keeps its size and place.
                    var gx = x + glyph.OffsetX - font.GlyphPadding;
                    var gy = y + glyph.OffsetY - font.GlyphPadding;
                    var w = rec.Width + 2 * font.GlyphPadding;
                    var h = rec.Height + 2 * font.GlyphPadding;
                    // Layout y runs down while the up vector runs up, so the quad's lower left
                    // corner lies gy + h below the position.
                    var corner = t.position + right * gx - up * (gy + h);
                    var u0 = (rec.X - font.GlyphPadding) / texW;
                    var u1 = (rec.X + rec.Width + font.GlyphPadding) / texW;
                    var vTop = (rec.Y - font.GlyphPadding) / texH;
                    var vBottom = (rec.Y + rec.Height + font.GlyphPadding) / texH;
                    // The font atlas has its top row first, so the bottom coordinate goes in as
                    // v0, which Quad puts on the lower edge.
                    Quad(font.Texture.Id, corner, right * w, up * h, u0, vBottom, u1, vTop, colour);
                }
                // Also done for spaces and empty glyphs, which draw nothing but still take up
                // width.
                x += Advance(font, text[k]);
            }
            start = i + 1;
            line++;
        }
    }

    /// <summary>
    /// Width in font pixels to the next character, falling back to the glyph's rectangle when the
    /// font gives 0. Measuring and drawing both use it; if they differed, alignment would drift.
    /// </summary>
    private static float Advance(Font font, char ch)
    {
        var index = Rl.GetGlyphIndex(font, ch);
        var advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }
}
