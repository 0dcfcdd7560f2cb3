using System.Numerics;
using Raylib_cs;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Draws uploaded chunks with the matrices raylib's DrawMesh would send, without sending again
/// what the GPU holds already: the program switches, textures bind and model matrices go out
/// only when they change, so a batch of placements of one model costs one matrix upload a draw.
/// </summary>
internal sealed unsafe class MeshDrawing(ShaderPrograms programs)
{
    private const int Units = ShaderPrograms.ShadowSlot + 1;

    private readonly uint[] bound = new uint[Units];
    private ShaderPrograms.Program? current;
    private uint vertexArray;
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private Matrix4x4 model;
    private Matrix4x4 mvp;
    private Matrix4x4 normalMatrix;
    private long modelStamp;
    private bool modelReady;

    /// <summary>Draw calls and triangles sent since the window opened.</summary>
    public long DrawCalls { get; private set; }

    public long Triangles { get; private set; }

    /// <summary>Starts a pass seen through this view and projection (raylib's matrices, OpenGL's frame).</summary>
    public void Begin(in Matrix4x4 viewMatrix, in Matrix4x4 projectionMatrix)
    {
        Rlgl.DrawRenderBatchActive();
        view = viewMatrix;
        projection = projectionMatrix;
        modelStamp++;
        modelReady = false;
    }

    public void Use(ShaderPrograms.Program program)
    {
        if (program != current)
        {
            current = program;
            Rlgl.EnableShader(program.Shader.Id);
            if (!program.SamplersSet)
            {
                // Each texture unit feeds the sampler of the material map slot of its number, as raylib's meshes draw.
                for (int unit = 0; unit < Units; unit++)
                {
                    int location = program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + unit];
                    if (location >= 0)
                    {
                        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
                    }
                }

                program.SamplersSet = true;
            }
        }

        programs.PrepareFrame(program);
    }

    public void BindTexture(int unit, uint texture)
    {
        if (bound[unit] != texture)
        {
            bound[unit] = texture;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(texture);
        }
    }

    /// <summary>The colour of the material in use, as raylib sends a material's diffuse colour.</summary>
    public void SetColor(Color color)
    {
        var values = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(current!.ColorLocation, &values, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>The model matrix of the draws that follow (raylib's, OpenGL's frame).</summary>
    public void SetModel(in Matrix4x4 modelMatrix)
    {
        model = modelMatrix;
        modelStamp++;
        modelReady = false;
    }

    /// <summary>Draws a run of the chunk's indices with the program in use.</summary>
    public void Draw(GpuMeshChunk chunk, int indexStart, int indexCount)
    {
        ShaderPrograms.Program program = current!;
        if (program.ModelStamp != modelStamp)
        {
            if (!modelReady)
            {
                mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
                normalMatrix = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));
                modelReady = true;
            }

            Rlgl.SetUniformMatrix(program.MvpLocation, mvp);
            if (program.ModelLocation >= 0)
            {
                Rlgl.SetUniformMatrix(program.ModelLocation, model);
            }

            if (program.NormalMatrixLocation >= 0)
            {
                Rlgl.SetUniformMatrix(program.NormalMatrixLocation, normalMatrix);
            }

            program.ModelStamp = modelStamp;
        }

        if (chunk.VertexArray != vertexArray)
        {
            vertexArray = chunk.VertexArray;
            Rlgl.EnableVertexArray(vertexArray);
        }

        Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        DrawCalls++;
        Triangles += indexCount / 3;
    }

    /// <summary>Leaves the GPU as raylib's own drawing expects it: no program, vertex array or textures bound.</summary>
    public void End()
    {
        for (int unit = 0; unit < Units; unit++)
        {
            if (bound[unit] != 0)
            {
                bound[unit] = 0;
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
            }
        }

        Rlgl.ActiveTextureSlot(0);
        if (vertexArray != 0)
        {
            vertexArray = 0;
            Rlgl.DisableVertexArray();
        }

        current = null;
        Rlgl.DisableShader();
    }
}
