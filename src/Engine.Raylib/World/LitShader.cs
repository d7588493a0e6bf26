using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib.World;

/// <summary>
/// The world's surface shader: a directional sun, ambient light and exp² distance fog, per
/// fragment from the mesh normals. raylib binds the standard attributes and matrices; the rest are
/// our uniforms. When it does not compile (an old GL), the layer draws with raylib's unlit default.
/// Two programs are made from it: the full one, and a plain one for untextured opaque surfaces (most
/// of the world) without the texture read and the cut, so the GPU can also drop hidden fragments
/// before shading them. Both give the same colours where the plain one is used. Either comes in a
/// joined form too, for a figure of several pieces drawn as one mesh (<see cref="JoinedBody"/>): the
/// vertex shader places each vertex by its piece's rows, as a separate draw's matrices would.
/// </summary>
public sealed class LitShader(bool plain = false, bool joined = false)
{
    /// <summary>This program reads no texture and cuts nothing out.</summary>
    public bool Plain { get; } = plain;

    /// <summary>This program draws joined pieces (<see cref="SetParts"/>).</summary>
    public bool Joined { get; } = joined;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the piece's number rides in the second texture coordinate and picks the piece's matrices, the
    // ones a single draw of it would have as uniforms; the rest is the single-draw shader
    private const string JoinedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec4 parts[PARTS];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            int i = int(vertexTexCoord2.x + 0.5) * ROWS;
            mat4 matModel = mat4(parts[i], parts[i + 1], parts[i + 2], parts[i + 3]);
            mat4 mvp = mat4(parts[i + 4], parts[i + 5], parts[i + 6], parts[i + 7]);
            mat4 matNormal = mat4(parts[i + 8], parts[i + 9], parts[i + 10], parts[i + 11]);
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float vertexColorMix;
        uniform float unlit;
        uniform float alphaCut;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * mix(vec4(1.0), fragColor, vertexColorMix);
            if (base.a < alphaCut) discard;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diff = max(dot(n, -sunDir), 0.0);
            // a little light from below keeps shaded faces from going flat
            float bounce = max(dot(n, vec3(0.0, -1.0, 0.0)), 0.0) * 0.08;
            vec3 lit = base.rgb * (ambient + sunColor * diff + bounce);
            vec3 c = mix(lit, base.rgb, unlit);
            float d = length(viewPos - fragPosition);
            float f = clamp(exp(-(fogDensity * d) * (fogDensity * d)), 0.0, 1.0);
            c = mix(fogColor, c, mix(f, 1.0, unlit));
            finalColor = vec4(c, base.a);
        }
        """;

    public Shader shader;
    public bool valid;
    /// <summary>Load was called (since the last unload), whether or not it compiled.</summary>
    public bool Tried { get; private set; }
    private int _sunDir, _sunColor, _ambient, _fogColor, _fogDensity, _viewPos, _vcMix, _unlit, _alphaCut;

    public void Load()
    {
        Tried = true;
        var fragment = !Plain ? Fragment : Fragment
            .Replace("texture(texture0, fragTexCoord) * colDiffuse", "colDiffuse")
            .Replace("if (base.a < alphaCut) discard;", "");
        var vertex = !Joined ? Vertex : JoinedVertex
            .Replace("PARTS", (JoinedBody.MaxParts * JoinedBody.RowsPerPart).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("ROWS", JoinedBody.RowsPerPart.ToString(System.Globalization.CultureInfo.InvariantCulture));
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        valid = shader.Id != 0 && Raylib_cs.Raylib.IsShaderValid(shader);
        if (!valid)
        {
            Log.Warning("World: the lit shader did not compile; drawing unlit");
            return;
        }
        _sunDir = Raylib_cs.Raylib.GetShaderLocation(shader, "sunDir");
        _sunColor = Raylib_cs.Raylib.GetShaderLocation(shader, "sunColor");
        _ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient");
        _fogColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib_cs.Raylib.GetShaderLocation(shader, "fogDensity");
        _viewPos = Raylib_cs.Raylib.GetShaderLocation(shader, "viewPos");
        _vcMix = Raylib_cs.Raylib.GetShaderLocation(shader, "vertexColorMix");
        _unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
        _alphaCut = Raylib_cs.Raylib.GetShaderLocation(shader, "alphaCut");
        if (Joined) _parts = Raylib_cs.Raylib.GetShaderLocation(shader, "parts");
    }

    private int _parts = -1;

    /// <summary>The matrices of the pieces of the next joined draw (<see cref="JoinedBody.PartColumns"/>).</summary>
    public unsafe void SetParts(ReadOnlySpan<Vector4> rows)
    {
        if (!valid || _parts < 0) return;
        fixed (Vector4* p = rows) Raylib_cs.Raylib.SetShaderValueV(shader, _parts, p, ShaderUniformDataType.Vec4, rows.Length);
    }

    /// <summary>Per-view uniforms, in raylib's space.</summary>
    public void SetView(WorldLook look, Vector3 sunDirection, Color sunColor, float sunIntensity, Vector3 cameraPosition)
    {
        if (!valid) return;
        SetVec3(_sunDir, Vector3.Normalize(Handedness.Direction(sunDirection)));
        SetVec3(_sunColor, new Vector3(sunColor.r, sunColor.g, sunColor.b) * sunIntensity);
        SetVec3(_ambient, new Vector3(look.ambient.r, look.ambient.g, look.ambient.b));
        SetVec3(_fogColor, new Vector3(look.fogColor.r, look.fogColor.g, look.fogColor.b));
        SetFloat(_fogDensity, MathF.Max(0f, look.fogDensity));
        SetVec3(_viewPos, Handedness.Point(cameraPosition));
    }

    private float _lastMix = -1, _lastUnlit = -1, _lastCut = -1;

    /// <summary>Per-material switches; only sent when they change.</summary>
    public void SetSurface(float vertexColorMix, float unlit, float alphaCut)
    {
        if (!valid) return;
        if (vertexColorMix != _lastMix) { SetFloat(_vcMix, vertexColorMix); _lastMix = vertexColorMix; }
        if (unlit != _lastUnlit) { SetFloat(_unlit, unlit); _lastUnlit = unlit; }
        if (alphaCut != _lastCut) { SetFloat(_alphaCut, alphaCut); _lastCut = alphaCut; }
    }

    public void ResetCache() => _lastMix = _lastUnlit = _lastCut = -1;

    private unsafe void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    private unsafe void SetFloat(int loc, float v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);

    public void Unload()
    {
        if (valid) Raylib_cs.Raylib.UnloadShader(shader);
        valid = false;
        Tried = false;
    }
}
