namespace Ragdrag.Platform.Rendering;

/// <summary>How a renderer draws: a shader by name, a colour and an optional texture.</summary>
public class Material
{
    /// <summary>Vertex colours lit by the scene's lights.</summary>
    public const string LitShader = "Lit";
    /// <summary>Vertex colours times <see cref="color"/>, no lighting.</summary>
    public const string UnlitShader = "Unlit";
    /// <summary>Alpha from the texture (glyphs), colour from vertices times <see cref="color"/>.</summary>
    public const string TextShader = "Text";

    public string name = "Material";
    public string shader = LitShader;
    public Color color = Color.White;
    public Texture? mainTexture;

    /// <summary>
    /// Draw only the faces turned away from the camera: a slightly larger shell around a body then
    /// shows just as a rim round its outline (the body hides the rest).
    /// </summary>
    public bool cullFront;

    public Material() { }

    public Material(string shader, Color color)
    {
        this.shader = shader;
        this.color = color;
    }
}
