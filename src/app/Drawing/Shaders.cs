/*
 * GLSL sources for two ways of drawing instances with the same lighting. InstancedVertex and
 * FigureVertex both feed LitFragment through fragNormal, fragPosition and fragTint, while
 * FigureCardVertex feeds FigureCardFragment through its own set of flat outputs. A vertex output
 * and the fragment input that reads it must agree in name and type, or the program won't link. The
 * vertex shaders take their per-instance extras out of the matrix's projective row and then reset
 * those entries before placing any point. The light and fog sums stand in both fragment shaders,
 * so a change to one belongs in the other, or figures would change shade where card and mesh meet.
 */
namespace PeepRush.App.Drawing;

/// <summary>
/// The lighting shader: every mesh is drawn instanced, its colour packed into the instance matrix
/// (raylib uploads each matrix column by column, so M41..M43 arrive as m[0].w..m[2].w) and its
/// alpha in the material colour. Light is ambient plus one directional light, then distance fog.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The tint must be read before the three w entries are zeroed, and the zeroing must come
    /// before the matrix is used: a colour left there would add to world.w and throw the projected
    /// point off. m[3].w isn't touched, so it has to arrive as 1. For the normal, take a scale of 2
    /// along x: r[0] is (2, 0, 0) and s2.x is 4, so a normal's x of 1 becomes 2 * 1/4 = 0.5, the
    /// inverse scale wanted. This holds only while the axes stay perpendicular, and an axis of
    /// length zero would divide by zero.
    /// </summary>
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
            uint u = uint(f); // f is a whole number below 2^24, exact: adding 0.5 would round up near the top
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

    /// <summary>
    /// A far figure drawn as a card facing the camera, two triangles: the vertex shader projects the parts' axes
    /// (the body's, the swung arms', the head's centre) onto the card, and the fragment shader draws them as
    /// round shapes, lit with the normals of the round parts they stand for, as the figure mesh would be.
    /// The card's corner is the first texture coordinate (±1, ±1); the shape's sizes come as uniforms.
    /// </summary>
    public const string FigureCardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 cardCentre;   // the card's centre in the figure's space
        uniform vec4 bodyAxis;     // the body's axis from (0, x, 0) to (0, y, 0), at z 0; z: its radius
        uniform vec4 headShape;    // the head's centre (0, x, y), z: its radius
        uniform vec4 armShape;     // x: the arms' distance from the middle; y, z: their pivot; w: half their length
        uniform float armRadius;
        out vec2 cardPoint;
        out vec3 fragPosition;
        flat out vec3 cardRight, cardUp, cardFront;
        flat out vec2 body0, body1, head, armL0, armL1, armR0, armR1;
        flat out vec3 bodyColor, headColor, armColor;
        flat out float scale;
        vec3 unpack(float f) {
            uint u = uint(f); // f is a whole number below 2^24, exact: adding 0.5 would round up near the top
            return vec3(float((u >> 16) & 255u), float((u >> 8) & 255u), float(u & 255u)) / 255.0;
        }
        void main() {
            mat4 m = instanceTransform;
            bodyColor = unpack(m[0].w); headColor = unpack(m[1].w); armColor = unpack(m[2].w);
            float a = m[3].w;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            scale = length(m[1].xyz);
            vec3 centre = (m * vec4(cardCentre.xyz, 1.0)).xyz;
            cardFront = normalize(viewPos - centre);
            vec3 up = normalize(m[1].xyz);
            cardRight = normalize(cross(up, cardFront));
            cardUp = cross(cardFront, cardRight);
            // A point of the figure's space, on the card, in units of the figure: the card's axes taken back
            // into the figure's space once, so that each point costs two dot products.
            mat3 r = mat3(m);
            vec3 alongRight = transpose(r) * cardRight / scale, alongUp = transpose(r) * cardUp / scale;
            #define ON_CARD(p) vec2(dot((p) - cardCentre, alongRight), dot((p) - cardCentre, alongUp))
            body0 = ON_CARD(vec3(0.0, bodyAxis.x, 0.0));
            body1 = ON_CARD(vec3(0.0, bodyAxis.y, 0.0));
            head = ON_CARD(vec3(0.0, headShape.x, headShape.y));
            vec2 swing = armShape.w * vec2(cos(a), sin(a));
            vec2 swingR = armShape.w * vec2(cos(a), -sin(a));
            armL0 = ON_CARD(vec3(-armShape.x, armShape.y + swing.x, armShape.z + swing.y));
            armL1 = ON_CARD(vec3(-armShape.x, armShape.y - swing.x, armShape.z - swing.y));
            armR0 = ON_CARD(vec3(armShape.x, armShape.y + swingR.x, armShape.z + swingR.y));
            armR1 = ON_CARD(vec3(armShape.x, armShape.y - swingR.x, armShape.z - swingR.y));
            // The card spans the parts as they lie on it, no wider: software rendering pays for every pixel.
            float rb = bodyAxis.z, rh = headShape.z;
            vec2 lo = min(min(body0, body1) - rb, head - rh), hi = max(max(body0, body1) + rb, head + rh);
            lo = min(lo, min(min(armL0, armL1), min(armR0, armR1)) - armRadius);
            hi = max(hi, max(max(armL0, armL1), max(armR0, armR1)) + armRadius);
            cardPoint = mix(lo, hi, vertexTexCoord * 0.5 + 0.5);
            vec3 world = centre + (cardRight * cardPoint.x + cardUp * cardPoint.y) * scale;
            fragPosition = world;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Parts are tried in a fixed order, head, left arm, right arm, body, and the first that covers
    /// the pixel wins, with no depth compared between them. d is the offset from the part's centre
    /// or axis in radii, so a squared length of 1 or more means outside, and a pixel outside all
    /// four is discarded. The same d gives the round normal: at d = (0.6, 0) the part towards the
    /// camera is sqrt(1 - 0.36) = 0.8. The 1e-6 floor covers an axis seen end on, where both ends
    /// meet and the segment shrinks to a disc.
    /// </summary>
    public const string FigureCardFragment = """
        #version 330
        in vec2 cardPoint;
        in vec3 fragPosition;
        flat in vec3 cardRight, cardUp, cardFront;
        flat in vec2 body0, body1, head, armL0, armL1, armR0, armR1;
        flat in vec3 bodyColor, headColor, armColor;
        flat in float scale;
        uniform vec4 colDiffuse;
        uniform vec4 bodyAxis;
        uniform vec4 headShape;
        uniform float armRadius;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        // From the nearest point of the segment a-b to p, in units of the radius r.
        vec2 fromSegment(vec2 p, vec2 a, vec2 b, float r) {
            vec2 ab = b - a;
            float t = clamp(dot(p - a, ab) / max(dot(ab, ab), 1e-6), 0.0, 1.0);
            return (p - a - ab * t) / r;
        }
        void main() {
            vec2 d = (cardPoint - head) / headShape.z;
            vec3 tint = headColor;
            if (dot(d, d) >= 1.0) {
                d = fromSegment(cardPoint, armL0, armL1, armRadius);
                tint = armColor;
                if (dot(d, d) >= 1.0) d = fromSegment(cardPoint, armR0, armR1, armRadius);
                if (dot(d, d) >= 1.0) {
                    d = fromSegment(cardPoint, body0, body1, bodyAxis.z);
                    tint = bodyColor;
                    if (dot(d, d) >= 1.0) discard;
                }
            }
            vec3 n = normalize(cardRight * d.x + cardUp * d.y + cardFront * sqrt(max(1.0 - dot(d, d), 0.0)));
            float ndl = max(dot(n, -lightDir), 0.0);
            float sky = 0.15 * max(n.y, 0.0);
            vec3 lit = tint * (ambientColor + lightColor * ndl + vec3(sky));
            float dist = distance(viewPos, fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The normal is normalised again because blending unit normals across a triangle shortens
    /// them. lightDir is the way the light travels, hence the minus, and it should have length 1,
    /// as its length scales the directional term. Fog rises with the square of the way through
    /// fogRange: with a range of 50 to 150, a point at 100 is halfway, so it takes 0.25 of the fog
    /// colour, and beyond 150 it takes all of it. The 0.001 floor avoids dividing by zero when both
    /// ends are equal. Fog leaves alpha alone, which comes from the material colour.
    /// </summary>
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
