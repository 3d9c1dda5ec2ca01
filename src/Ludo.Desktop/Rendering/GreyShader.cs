/*
 * Builds the shader that BatchState switches on for grey commands; the caller owns the result and
 * unloads it.
 */
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>The grey material of disabled buttons: the texture's luminance, keeping its alpha.</summary>
internal static class GreyShader
{
    /// <summary>
    /// The weights add up to 1, so premultiplied colour stays within its alpha: (0.5, 0, 0) at
    /// alpha 0.5 becomes grey 0.1495.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, texel.a);
        }
        """;

    public static Shader Load() => Raylib.LoadShaderFromMemory(null, Fragment);
}
