/*
 * Draws a sphere of diameter 1 in object space by solving a ray against it in each pixel of one
 * quad. Fits tells from an object's world matrix and the eye whether the quad can stand in for it.
 * The vertex shader turns and sizes Quad's corners and hands on each ray in world and object
 * space; the fragment shader finds the hit, shades it and writes its depth. Instance inputs and
 * shading come from MeshShader.
 */
using System.Numerics;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Spheres small on screen drawn as one camera-facing quad each, whose pixels cast a ray at the sphere: the same
/// picture, light and depth as the mesh, at four vertices instead of a hundred.
/// </summary>
internal static class SphereImpostor
{
    /// <summary>The quad's corners; the vertex shader spreads them over the sphere's outline.</summary>
    public static readonly Mesh Quad = new()
    {
        Name = "SphereImpostor",
        Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>
    /// Whether the object's sphere keeps its outline inside the quad: axes of near-equal length at near-right angles
    /// (so it is close to round), and the eye well outside it.
    /// </summary>
    public static bool Fits(in Matrix4x4 world, Vector3 eye, bool orthographic)
    {
        // The rows are the object's axes in world space, and their lengths are the sphere's
        // diameters along them.
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
        float longest = MathF.Max(xx, MathF.Max(yy, zz)), shortest = MathF.Min(xx, MathF.Min(yy, zz));
        // These are squared lengths, so 1.02 allows about 1% in length: axes of 2 and 2.01 pass, 2
        // and 2.03 do not. The negated test also turns away NaN along with zero scale.
        if (!(shortest > 0f) || longest > shortest * 1.02f) return false;
        // A dot product within 1% of the squared length keeps the axes within about 0.6 degrees of
        // a right angle.
        float skew = 0.01f * longest;
        if (MathF.Abs(Vector3.Dot(x, y)) > skew || MathF.Abs(Vector3.Dot(x, z)) > skew || MathF.Abs(Vector3.Dot(y, z)) > skew) return false;
        // Parallel rays see an outline of the sphere's own radius at any distance, so the eye's
        // position does not matter.
        if (orthographic) return true;
        // Diameter squared is 4 r²; the eye at least two radii from the centre.
        return (new Vector3(world.M41, world.M42, world.M43) - eye).LengthSquared() > longest;
    }

    /// <summary>
    /// Radius is 0.51 of the longest axis, not 0.5, leaving a margin for the slight unevenness Fits
    /// lets through. In perspective the quad grows further: diameter 2 at distance 5 gives radius
    /// 1.02 and extent about 1.042. Up switches to the x axis when looking nearly straight up or
    /// down, where the cross product would vanish. Rays stay unnormalised so that one t marks the
    /// same point in both spaces.
    /// </summary>
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;

        """ + MeshShader.InstanceInputs + """
        uniform mat4 viewProjection;
        uniform vec3 eye;
        uniform vec3 viewForward;
        uniform float orthographic;
        out vec3 objectOrigin;
        out vec3 objectRay;
        out vec3 worldOrigin;
        out vec3 worldRay;
        flat out mat3 normalMatrix;
        flat out vec4 color;
        flat out vec4 emission;
        flat out vec4 uvRect;
        void main()
        {
            vec3 centre = world3.xyz;
            mat3 n = mat3(normal0.xyz, normal1.xyz, normal2.xyz);
            // The normal matrix is the inverse of the object's own axes, transposed.
            mat3 toObject = transpose(n);
            float radius = 0.51 * sqrt(max(dot(world0.xyz, world0.xyz), max(dot(world1.xyz, world1.xyz), dot(world2.xyz, world2.xyz))));
            vec3 forward = viewForward;
            float extent = radius;
            if (orthographic < 0.5)
            {
                vec3 toCentre = centre - eye;
                float d = length(toCentre);
                forward = toCentre / d;
                // Wide enough for the cone of rays that graze the sphere, where it crosses the centre.
                extent = radius * d / sqrt(max(d * d - radius * radius, 1e-12));
            }
            vec3 up = abs(forward.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            vec3 right = normalize(cross(up, forward));
            up = cross(forward, right);
            vec3 p = centre + (vertexPosition.x * right + vertexPosition.y * up) * extent;
            worldOrigin = orthographic > 0.5 ? p : eye;
            worldRay = orthographic > 0.5 ? viewForward : p - eye;
            objectOrigin = toObject * (worldOrigin - centre);
            objectRay = toObject * worldRay;
            normalMatrix = n;
            color = instanceColor;
            emission = instanceEmission;
            uvRect = instanceUv;
            gl_Position = viewProjection * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Takes the nearer root and discards pixels whose ray misses. From origin (0, 0, -2) along (0,
    /// 0, 1), b is -2, disc 0.25 and t 1.5, which hits at z -0.5. The texture is read at level 0
    /// outright, so the jump of u at the seam cannot pick a coarse mipmap. Depth is computed from
    /// the hit because the quad's own is flat and would cut neighbouring geometry wrongly.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 objectOrigin;
        in vec3 objectRay;
        in vec3 worldOrigin;
        in vec3 worldRay;
        flat in mat3 normalMatrix;
        flat in vec4 color;
        flat in vec4 emission;
        flat in vec4 uvRect;
        uniform sampler2D texture0;
        uniform mat4 viewProjection;

        """ + MeshShader.Shading + """
        out vec4 finalColor;
        const float PI = 3.14159265358979;
        void main()
        {
            // The sphere of diameter 1 in the object's own space, where the ray stays a straight line.
            float a = dot(objectRay, objectRay);
            float b = dot(objectOrigin, objectRay);
            float disc = b * b - a * (dot(objectOrigin, objectOrigin) - 0.25);
            if (disc < 0.0) discard;
            float t = (-b - sqrt(disc)) / a;
            vec3 dir = normalize(objectOrigin + t * objectRay);
            vec3 hit = worldOrigin + t * worldRay;

            vec4 c = shade(color, normalize(normalMatrix * dir), hit, emission);

            // The mesh's own mapping: u once around from +x towards +z, v from the bottom pole to the top.
            float u = atan(dir.z, dir.x) / (2.0 * PI);
            vec2 uv = vec2(u < 0.0 ? u + 1.0 : u, acos(clamp(-dir.y, -1.0, 1.0)) / PI);
            finalColor = textureLod(texture0, pictureUv(uv, uvRect), 0.0) * c;

            vec4 clip = viewProjection * vec4(hit, 1.0);
            gl_FragDepth = (gl_DepthRange.diff * clip.z / clip.w + gl_DepthRange.near + gl_DepthRange.far) * 0.5;
        }
        """;
}
