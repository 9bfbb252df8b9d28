using System.Numerics;
using Dogfight.Engine;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// Draws copies of one uploaded mesh in a single call, each with its own transform and tint: under software
/// rendering a call costs far more than the few triangles of a plane or a puff. The tint rides in the last row of
/// the transform, which a move, turn and scale leave at 0 0 0 1; the shader takes it out and puts the row back.
/// Colours come out as the default material gives them: vertex colour times tint.
/// </summary>
internal sealed unsafe class MeshInstancer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vertexColor * vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly bool instanced;
    private Material material;

    public MeshInstancer()
    {
        material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        var location = shader.Id == Rlgl.GetShaderIdDefault() ? -1 : Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (location < 0)
        {
            // Each copy then goes in a call of its own through the default material: slower, but the same picture.
            Log.Warning("Renderer: the instancing shader is not available on this GL; meshes are drawn one at a time");
            if (shader.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(shader);
            }

            return;
        }

        // Raylib feeds the per-copy transforms to the attribute at the model matrix's slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
        material.Shader = shader;
        instanced = true;
    }

    /// <summary>
    /// The transform to hand to <see cref="Draw"/>: <paramref name="model"/> (row vectors, as System.Numerics
    /// builds them) in raylib's column order, with the tint in its last row.
    /// </summary>
    public static Matrix4x4 Pack(Matrix4x4 model, RayColor tint)
    {
        var m = Matrix4x4.Transpose(model);
        m.M41 = tint.R / 255f;
        m.M42 = tint.G / 255f;
        m.M43 = tint.B / 255f;
        m.M44 = tint.A / 255f;
        return m;
    }

    /// <summary>The transform and tint <see cref="Pack"/> put together.</summary>
    public static (Matrix4x4 Transform, RayColor Tint) Unpack(Matrix4x4 packed)
    {
        var tint = new RayColor(ToByte(packed.M41), ToByte(packed.M42), ToByte(packed.M43), ToByte(packed.M44));
        packed.M41 = 0;
        packed.M42 = 0;
        packed.M43 = 0;
        packed.M44 = 1;
        return (packed, tint);
    }

    /// <summary>Draws <paramref name="count"/> copies of <paramref name="mesh"/>, one per packed transform, in their order.</summary>
    public void Draw(RayMesh mesh, Matrix4x4* transforms, int count)
    {
        if (instanced)
        {
            Raylib.DrawMeshInstanced(mesh, material, transforms, count);
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var (transform, tint) = Unpack(transforms[i]);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
            Raylib.DrawMesh(mesh, material, transform);
        }
    }

    public void Dispose()
    {
        // The material's shader goes with it; the default one is raylib's and stays.
        Raylib.UnloadMaterial(material);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
