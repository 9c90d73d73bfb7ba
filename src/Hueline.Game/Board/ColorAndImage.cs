using Hueline.Engine;
using Hueline.Engine.Ui;

namespace Hueline.Game.Board;

/// <summary>Gives its object's image a random dark tint when the scene opens.</summary>
public sealed class ColorAndImage : Component
{
    public Image bgImage;
    public Color myColor;
    public float MAX = 0.74f;
    // Kept for the design; the tint needs no pictures.
    public Image[] images = Array.Empty<Image>();

    protected override void Start()
    {
        bgImage = GetComponent<Image>();
        SetImage();
    }

    private void SetImage()
    {
        float r = Rand.Range(0f, MAX);
        float g = Rand.Range(0f, MAX);
        float b = Rand.Range(0f, MAX);
        myColor = new Color(r, g, b, 0.78f);
        bgImage.color = myColor;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref bgImage);
        map.Refs(ref images);
    }
}
