namespace Zoo.Engine.Raylib;

/// <summary>GLSL 330 sources of the backend's shaders (lit toon bands with a rim, unlit, outline shell).</summary>
internal static class ToonShaders
{
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec2 fragPaintUv;
        out float fragFacing;
        """;

    // The normal through a model matrix: the cofactor matrix is the inverse transpose times the determinant, so
    // with the determinant's sign it points the same way at a fraction of the inverse's cost per vertex.
    private const string CofactorNormal = """

        vec3 CofactorNormal(mat3 m, vec3 n)
        {
            mat3 c = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            return c * n * sign(dot(m[0], c[0]));
        }
        """;

    public const string LitVertex = VertexInputs + """

        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            // The paint channel (second texture set) and how squarely a point faces the model's forward axis.
            fragPaintUv = vertexTexCoord2;
            fragFacing = dot(normalize(mat3(matModel) * vertexNormal), normalize(mat3(matModel)[2]));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A skinned mesh: each vertex blends the affine rows of up to four bones (three rows a bone, row i dotted with
    // (position, 1) gives GL world coordinate i), uploaded once per character and frame.
    private const string SkinRows = """

        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform vec4 boneRows[384];
        void SkinRowsOf(out vec4 r0, out vec4 r1, out vec4 r2)
        {
            ivec4 b = ivec4(vertexBoneIds + 0.5) * 3;
            vec4 w = vertexBoneWeights;
            r0 = boneRows[b.x] * w.x + boneRows[b.y] * w.y + boneRows[b.z] * w.z + boneRows[b.w] * w.w;
            r1 = boneRows[b.x + 1] * w.x + boneRows[b.y + 1] * w.y + boneRows[b.z + 1] * w.z + boneRows[b.w + 1] * w.w;
            r2 = boneRows[b.x + 2] * w.x + boneRows[b.y + 2] * w.y + boneRows[b.z + 2] * w.z + boneRows[b.w + 2] * w.w;
        }
        """;

    // Blend shapes, before the skin: a vertex some shape moves holds its slot plus one in the tangent's x (0: none
    // moves it); the offsets sit in a float texture, a block of rows per shape for the positions and one for the
    // normals (blendLayout: texels a row, rows a block); the shapes weighted now come as (shape, weight) pairs.
    private const string BlendShapes = """

        in vec4 vertexTangent;
        uniform sampler2D blendDeltas;
        uniform int blendCount;
        uniform ivec2 blendLayout;
        uniform vec2 blendActive[32];
        void BlendOf(inout vec3 p, inout vec3 n)
        {
            int slot = int(vertexTangent.x + 0.5) - 1;
            if (slot < 0 || blendCount <= 0)
            {
                return;
            }

            ivec2 at = ivec2(slot % blendLayout.x, slot / blendLayout.x);
            for (int i = 0; i < blendCount; i++)
            {
                int block = int(blendActive[i].x + 0.5) * 2 * blendLayout.y;
                p += texelFetch(blendDeltas, at + ivec2(0, block), 0).xyz * blendActive[i].y;
                n += texelFetch(blendDeltas, at + ivec2(0, block + blendLayout.y), 0).xyz * blendActive[i].y;
            }
        }
        """;

    /// <summary>The most shapes one skinned draw weights at once ("blendActive"); the rest are left out.</summary>
    public const int MaxActiveBlendShapes = 32;

    /// <summary>The most bones one skinned draw takes (three rows each in "boneRows").</summary>
    public const int MaxSkinBones = Zoo.Engine.Rendering.SkinnedMeshRenderer.MaxBones;

    public const string LitVertexSkinned = VertexInputs + SkinRows + BlendShapes + """

        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        #ifdef HAIRSHAKE
        // The hair's capsule (base and height, axis) and its shake in GL world space: the hair lags behind the
        // head's moves, more the farther up the capsule it grows.
        uniform vec4 hairPoint;
        uniform vec4 hairAxis;
        uniform vec3 hairShake;
        #endif
        void main()
        {
            vec4 r0, r1, r2;
            SkinRowsOf(r0, r1, r2);
            vec3 shaped = vertexPosition;
            vec3 normal = vertexNormal;
            BlendOf(shaped, normal);
            vec4 p = vec4(shaped, 1.0);
            vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
        #ifdef HAIRSHAKE
            float along = clamp(dot(world - hairPoint.xyz, hairAxis.xyz) / max(hairPoint.w, 1e-4), 0.0, 1.0);
            world -= hairShake * along;
        #endif
            vec3 n = vec3(dot(r0.xyz, normal), dot(r1.xyz, normal), dot(r2.xyz, normal));
            fragPaintUv = vertexTexCoord2;
            fragFacing = 0.0;
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(n);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The skinned vertex shader of hair: the skin, then the shake along the hair's capsule.</summary>
    public static readonly string LitVertexSkinnedHair = LitVertexSkinned.Replace("#version 330\n", "#version 330\n#define HAIRSHAKE\n");

    public const string OutlineVertexSkinned = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        """ + SkinRows + BlendShapes + """

        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        uniform float pixelScale;
        uniform float worldWidth;
        void main()
        {
            vec4 r0, r1, r2;
            SkinRowsOf(r0, r1, r2);
            vec3 shaped = vertexPosition;
            vec3 normal = vertexNormal;
            BlendOf(shaped, normal);
            vec4 p = vec4(shaped, 1.0);
            vec4 world = vec4(dot(r0, p), dot(r1, p), dot(r2, p), 1.0);
            vec3 n = normalize(vec3(dot(r0.xyz, normal), dot(r1.xyz, normal), dot(r2.xyz, normal)));
            float depth = max(-(matView * world).z, 0.05);
            world.xyz += n * outlineWidth * pixelScale * depth;
            gl_Position = matProjection * matView * world;
        }
        """;

    // One instance a model matrix whose bottom row carries the instance's colour (white where the draw's material
    // gives it): the row is read as the tint and put back to (0, 0, 0, 1).
    public const string LitVertexInstanced = VertexInputs + CofactorNormal + """

        in vec2 vertexTexCoord2;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPaintUv = vertexTexCoord2;
            fragFacing = dot(normalize(mat3(model) * vertexNormal), normalize(mat3(model)[2]));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            fragNormal = normalize(CofactorNormal(mat3(model), vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    // A batch group's merged mesh: each vertex's element index (texture channel 2, x) picks a record of three
    // affine rows (row i dotted with (position, 1) gives coordinate i) and a colour.
    public const string LitVertexBatched = VertexInputs + """

        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 batchData[1024];
        uniform int batchCount;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            fragPaintUv = vec2(0.0);
            fragFacing = 0.0;
            vec4 tint = vec4(1.0);
            int i = int(vertexTexCoord2.x + 0.5);
            if (i < batchCount)
            {
                vec4 r0 = batchData[i * 4];
                vec4 r1 = batchData[i * 4 + 1];
                vec4 r2 = batchData[i * 4 + 2];
                p = vec3(dot(r0, vec4(p, 1.0)), dot(r1, vec4(p, 1.0)), dot(r2, vec4(p, 1.0)));
                n = vec3(dot(r0.xyz, n), dot(r1.xyz, n), dot(r2.xyz, n));
                tint = batchData[i * 4 + 3];
            }
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The toon fragment shader with only the features a draw uses (see <see cref="ToonFeatures"/>): a software
    /// rasteriser runs every branch of a shader for every fragment, and a shader that may discard loses the early
    /// depth test, so each draw gets a variant compiled without the rest.
    /// </summary>
    public static string ToonFragmentFor(ToonFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var feature in Enum.GetValues<ToonFeatures>())
        {
            if (feature != ToonFeatures.None && (features & feature) == feature && feature != ToonFeatures.All)
            {
                defines.Append("#define ").Append(feature.ToString().ToUpperInvariant()).Append('\n');
            }
        }

        return defines.Append(ToonFragmentBody).ToString();
    }

    private const string ToonFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float bands;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        uniform vec4 rimColor;
        uniform vec3 emission;
        uniform vec4 fadeColor;
        uniform vec4 rampPoints;
        uniform vec4 rampColors[4];
        in vec2 fragPaintUv;
        in float fragFacing;
        uniform sampler2D mask1;
        uniform sampler2D hairClamp;
        uniform sampler2D mask2;
        uniform vec4 irisColor;
        uniform vec4 topColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef SKINNED
            // A character's welded parts: each vertex keeps its part's colour, or (alpha 0) takes the material's
            // colour, the skin tint; the flash colour goes over all of them.
            vec4 base = vec4(mix(colDiffuse.rgb, fragColor.rgb, fragColor.a), colDiffuse.a);
            base.rgb = mix(base.rgb, topColor.rgb, topColor.a);
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
        #elif defined(TEXTURED)
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            // Character paint ("_Mask1" in the paint channel): hair grows where the hair layer is light; bruises
            // (green set, red and blue the hue) and stains tint the skin; the eye whites draw their iris.
        #ifdef MASKCUT
            if (texture(mask1, fragPaintUv).r < 0.5) discard;
            // The hair clamps worn darken the hair under them ("_HairClampTex", white without clamps).
            base.rgb *= mix(vec3(0.3), vec3(1.0), texture(hairClamp, fragPaintUv).rgb);
        #endif
        #ifdef MASKTINT
            vec4 m = texture(mask1, fragPaintUv);
            float amount = clamp(m.g * m.a * (1.0 - min(m.r, m.b)) * 1.5, 0.0, 1.0);
            base.rgb = mix(base.rgb, base.rgb * vec3(m.r, 1.0 - m.b, m.b), amount);
        #endif
        #ifdef STAINS
            // Stains ("_Mask2"): their own colour over the skin, by their alpha.
            vec4 stain = texture(mask2, fragPaintUv);
            base.rgb = mix(base.rgb, stain.rgb, stain.a);
        #endif
        #ifdef IRIS
            if (fragFacing > 0.8)
            {
                base.rgb = fragFacing > 0.95 ? vec3(0.03) : irisColor.rgb;
            }
        #endif
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, lightDir), 0.0);
            float steps = max(bands, 1.0);
        #ifdef RAMP
            // The ramp's colour of the highest point the light reaches replaces the fixed bands.
            vec3 ramp = rampColors[0].rgb;
            if (ndl >= rampPoints.y) ramp = rampColors[1].rgb;
            if (ndl >= rampPoints.z) ramp = rampColors[2].rgb;
            if (ndl >= rampPoints.w) ramp = rampColors[3].rgb;
            vec3 light = ambient + lightColor * ramp;
        #else
            vec3 light = ambient + lightColor * (floor(ndl * steps + 0.5) / steps);
        #endif
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - fragPosition;
                float att = clamp(1.0 - length(d) / pointPos[i].w, 0.0, 1.0);
                float pl = max(dot(n, normalize(d)), 0.0) * att * att;
                light += pointColor[i].rgb * (floor(pl * steps + 0.5) / steps);
            }
        #endif
            vec3 rgb = base.rgb * light + emission;
        #ifdef RIM
            vec3 v = normalize(viewPos - fragPosition);
            float r = smoothstep(0.62, 0.68, 1.0 - max(dot(n, v), 0.0)) * step(0.2, ndl) * rimColor.a;
            rgb += rimColor.rgb * r * lightColor;
        #endif
        #ifdef FADE
            rgb = mix(rgb, fadeColor.rgb, fadeColor.a);
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // The shell: vertices pushed out along the (smoothed) normal by a width in pixels at their depth.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        uniform float pixelScale;
        uniform float worldWidth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float depth = worldWidth > 0.5 ? 0.0015 / max(pixelScale, 1e-6) : max(-(matView * world).z, 0.05);
            world.xyz += n * outlineWidth * pixelScale * depth;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string OutlineVertexInstanced = """
        #version 330
        """ + CofactorNormal + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        uniform float pixelScale;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(CofactorNormal(mat3(instanceTransform), vertexNormal));
            float depth = max(-(matView * world).z, 0.05);
            world.xyz += n * outlineWidth * pixelScale * depth;
            gl_Position = matProjection * matView * world;
        }
        """;

    // A diagonal band across a quad's texture space, centred at sweep.
    public const string ShineFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform float sweep;
        out vec4 finalColor;
        void main()
        {
            float d = abs((fragTexCoord.x + fragTexCoord.y) * 0.5 - sweep);
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * (1.0 - smoothstep(0.0, 0.08, d)));
        }
        """;

    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
