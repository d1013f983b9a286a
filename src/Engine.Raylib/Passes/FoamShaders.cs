namespace Zoo.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the foam: each blob swells into lumps shaped by its seed, trails back along its velocity and
/// shrinks away as it dissolves; a soft, nearly white shading from above. The vertex inputs are those of the other
/// instanced shaders, so the per-instance matrix gets the same attribute slots: a mesh's vertex array keeps the
/// instanced slots switched on after an instanced draw, and a slot that another shader reads as a vertex attribute
/// would feed it garbage.
/// </summary>
internal static class FoamShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 foamVelocity[100];
        uniform float foamSeed[100];
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            vec4 v = foamVelocity[gl_InstanceID];
            float seed = foamSeed[gl_InstanceID];
            float keep = 1.0 - clamp(v.w, 0.0, 1.0);
            vec3 p = vertexPosition * keep * (1.0 + 0.25 * sin(dot(vertexPosition, vec3(12.9, 7.3, 5.1)) * 6.0 + seed));
            vec4 world = instanceTransform * vec4(p, 1.0);
            float speed = length(v.xyz);
            if (speed > 0.01)
            {
                vec3 d = v.xyz / speed;
                float along = dot(world.xyz - instanceTransform[3].xyz, d);
                world.xyz += d * min(along, 0.0) * min(speed * 0.3, 2.0);
            }

            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = 0.78 + 0.22 * normalize(fragNormal).y + 0.0 * fragTexCoord.x;
            finalColor = vec4(colDiffuse.rgb * fragColor.rgb * light, colDiffuse.a * fragColor.a);
        }
        """;
}
