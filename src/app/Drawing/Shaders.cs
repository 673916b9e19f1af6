namespace PeepRush.App.Drawing;

/// <summary>
/// The lighting shader: every mesh is drawn instanced, its colour packed into the instance matrix
/// (raylib uploads each matrix column by column, so M41..M43 arrive as m[0].w..m[2].w) and its
/// alpha in the material colour. Light is ambient plus one directional light, then distance fog.
/// </summary>
internal static class Shaders
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragTint;
        void main() {
            mat4 m = instanceTransform;
            fragTint = vec3(m[0].w, m[1].w, m[2].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0;
            // For a rotation times a scale, the inverse transpose is the matrix itself with each
            // axis divided by its squared length: far cheaper per vertex than a general inverse.
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = normalize(r * (vertexNormal / s2));
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// A figure drawn as one instance: the instance matrix's projective row carries the body, head and arm
    /// colours (8 bits a channel packed in a float) and the left arm's swing in radians; each vertex names its
    /// colour slot and how it swings (<see cref="FigureMeshData"/>), and the arms turn about their pivots
    /// round the figure's x axis before the figure's matrix places them.
    /// </summary>
    public const string FigureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragTint;
        vec3 unpack(float f) {
            uint u = uint(f + 0.5);
            return vec3(float((u >> 16) & 255u), float((u >> 8) & 255u), float(u & 255u)) / 255.0;
        }
        void main() {
            mat4 m = instanceTransform;
            float slot = vertexTexCoord.y;
            fragTint = unpack(slot < 0.5 ? m[0].w : (slot < 1.5 ? m[1].w : m[2].w));
            float a = m[3].w * vertexTexCoord.x;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            float c = cos(a), s = sin(a);
            vec2 yz = vertexPosition.yz - vertexTexCoord2;
            vec3 p = vec3(vertexPosition.x, vertexTexCoord2 + vec2(c * yz.x - s * yz.y, s * yz.x + c * yz.y));
            vec3 n = vec3(vertexNormal.x, c * vertexNormal.y - s * vertexNormal.z, s * vertexNormal.y + c * vertexNormal.z);
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = normalize(r * (n / s2));
            vec4 world = m * vec4(p, 1.0);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragTint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            // A little light from the sky on upward faces keeps shadowed sides from going flat.
            float sky = 0.15 * max(n.y, 0.0);
            vec3 lit = fragTint * (ambientColor + lightColor * ndl + vec3(sky));
            float d = distance(viewPos, fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog), colDiffuse.a);
        }
        """;
}
