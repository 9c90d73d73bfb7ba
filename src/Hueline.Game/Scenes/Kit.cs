using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;

namespace Hueline.Game.Scenes;

/// <summary>Small builders the scene builders share: boxes, labels, buttons, covers, fades.</summary>
public static class Kit
{
    public const float W = Canvas.Width;
    public const float H = Canvas.Height;

    public static GameObject Obj(string name, GameObject parent, float x, float y, float w, float h, bool active = true)
    {
        var o = new GameObject(name);
        if (parent != null) o.SetParent(parent);
        o.SetRect(x, y, w, h);
        if (!active) o.SetActive(false);
        return o;
    }

    public static Image Box(string name, GameObject parent, float x, float y, float w, float h, Color color,
        Shape shape = Shape.RoundedRect, bool active = true)
    {
        var o = Obj(name, parent, x, y, w, h, active);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return img;
    }

    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, string text,
        float size, Color color, TextAlign align = TextAlign.Center, bool active = true)
    {
        var o = Obj(name, parent, x, y, w, h, active);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.align = align;
        return t;
    }

    /// <summary>An accent-coloured button's caption in the deep background colour, so it reads on the light fill.</summary>
    public static Button DarkCaption(Button b)
    {
        b.gameObject.FindChild("Label").GetComponent<Text>().color = Palette.BackgroundDeep;
        return b;
    }

    /// <summary>A rounded button with a centred caption (pass null for none) and optional hotkeys.</summary>
    public static Button Btn(string name, GameObject parent, float x, float y, float w, float h, string caption,
        Color color, Action onClick, params Key[] keys)
    {
        var img = Box(name, parent, x, y, w, h, color);
        img.cornerRadius = 0.3f;
        var b = img.gameObject.AddComponent<Button>();
        b.onClick = onClick;
        b.hotkeys = keys;
        if (caption != null)
            Label("Label", img.gameObject, 0, 0, w, h, caption, Math.Min(h * 0.42f, 40f), Palette.Text);
        return b;
    }

    /// <summary>Gives an image a colour of the scheme in use, kept when the scheme changes.</summary>
    public static Image Tint(Image img, int role)
    {
        img.gameObject.AddComponent<Shell.SchemeTint>().role = role;
        img.color = Shell.SchemeTint.ColourOf(role).WithAlpha(img.color.a);
        return img;
    }

    /// <summary>Makes a button answer an action's bound keys (and name the key on its caption, when given).</summary>
    public static Button Bind(Button b, int action, Text caption = null)
    {
        var k = b.gameObject.AddComponent<Shell.BoundKey>();
        k.action = action;
        if (caption != null) k.ShowOn(caption);
        k.SettingsChanged();
        return b;
    }

    /// <summary>A full-canvas panel that dims and blocks everything under it.</summary>
    public static GameObject Cover(string name, GameObject parent, Color color, bool active = false)
    {
        var img = Box(name, parent, 0, 0, W, H, color, Shape.Rect, active);
        img.raycastTarget = true;
        return img.gameObject;
    }

    /// <summary>A dialog card in the middle of a cover.</summary>
    public static GameObject Card(string name, GameObject parent, float w, float h, float y = -1)
    {
        var img = Box(name, parent, (W - w) / 2, y < 0 ? (H - h) / 2 : y, w, h, Palette.Panel);
        img.cornerRadius = 0.08f;
        img.raycastTarget = true;
        return img.gameObject;
    }

    /// <summary>
    /// A full-screen fade to black that plays when shown; its state's length is what leaving
    /// waits for. Runs on real time, so it works while game time is frozen.
    /// </summary>
    public static (GameObject panel, Animator anim) Fade(string name, GameObject parent, float seconds = 0.5f)
    {
        var img = Box(name, parent, 0, 0, W, H, Palette.BackgroundDeep, Shape.Rect, active: false);
        img.raycastTarget = true;
        var anim = img.gameObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddState(new AnimState("FadeOut", seconds)
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(seconds, 1))));
        return (img.gameObject, anim);
    }

    /// <summary>A fade from black that plays once when the scene opens and then gets out of the way.</summary>
    public static GameObject FadeIn(string name, GameObject parent, float seconds = 0.35f)
    {
        var img = Box(name, parent, 0, 0, W, H, Palette.BackgroundDeep, Shape.Rect);
        var anim = img.gameObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddState(new AnimState("FadeIn", seconds)
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 1), new KeyFrame(seconds, 0))));
        return img.gameObject;
    }

    /// <summary>
    /// A fade to black that plays when shown and calls <paramref name="atEnd"/> once it is dark:
    /// the way out of a screen that has no play state to tidy first.
    /// </summary>
    public static GameObject FadeThen(string name, GameObject parent, Action atEnd, float seconds = 0.4f)
    {
        var img = Box(name, parent, 0, 0, W, H, Palette.BackgroundDeep, Shape.Rect, active: false);
        img.raycastTarget = true;
        var anim = img.gameObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddState(new AnimState("FadeOut", seconds)
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(seconds, 1)))
            .At(seconds, atEnd));
        return img.gameObject;
    }

    /// <summary>
    /// A small twinkle of a few sparks around a spot, looping on real time; purely decoration,
    /// it never catches clicks.
    /// </summary>
    public static GameObject Sparkles(string name, GameObject parent, float x, float y, float w, float h, Color color,
        float phase = 0f)
    {
        var holder = Obj(name, parent, x, y, w, h);
        // Fixed spots as fractions of the holder, so the look does not depend on the seed.
        float[] fx = { 0.15f, 0.8f, 0.5f, 0.25f, 0.7f };
        float[] fy = { 0.2f, 0.3f, 0.05f, 0.8f, 0.75f };
        float[] size = { 18f, 14f, 22f, 12f, 16f };
        const float length = 1.8f;
        for (int i = 0; i < fx.Length; i++)
        {
            float s = size[i];
            var spark = Box("Spark" + i, holder, fx[i] * w - s / 2, fy[i] * h - s / 2, s, s, color, Shape.Spark);
            var anim = spark.gameObject.AddComponent<Animator>();
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            // Each spark grows and shrinks inside the loop, so it never snaps off at the wrap.
            float t0 = (phase + i * 0.37f) % (length - 0.9f);
            float t1 = t0 + 0.45f, t2 = t0 + 0.9f;
            anim.AddState(new AnimState("Twinkle", length).Loop()
                .With(new Track(AnimProperty.Scale, new KeyFrame(0, 0), new KeyFrame(t0, 0), new KeyFrame(t1, 1), new KeyFrame(t2, 0), new KeyFrame(length, 0)))
                .With(new Track(AnimProperty.Rotation, new KeyFrame(0, 0), new KeyFrame(length, 90))));
        }
        return holder;
    }

    /// <summary>The "no connection" dialog shared by the policy links; its OK button is bound by the caller.</summary>
    public static GameObject ConnectionErrorPanel(string name, GameObject parent, string message, out Button ok)
    {
        var cover = Kit.Cover(name, parent, Palette.Dim);
        var card = Kit.Card("Card", cover, 600, 440);
        Kit.Box("Icon", card, 260, 40, 80, 80, Palette.Bad, Shape.Cross);
        Kit.Label("Title", card, 0, 140, 600, 60, "No connection", 48, Palette.Text).bold = true;
        Kit.Label("Message", card, 20, 210, 560, 100, message, 30, Palette.TextSoft);
        ok = Kit.Btn("OkButton", card, 175, 330, 250, 84, "OK", Palette.Button, null, Key.Enter);
        return cover;
    }

    /// <summary>The five colours in a row, the game's badge.</summary>
    public static GameObject ColourRow(GameObject parent, float y, float size = 64, float gap = 16)
    {
        int n = Palette.Squares.Length;
        float total = n * size + (n - 1) * gap;
        var row = Kit.Obj("ColourRow", parent, (Kit.W - total) / 2, y, total, size);
        for (int i = 0; i < n; i++)
        {
            var sq = Tint(Kit.Box("Square" + i, row, i * (size + gap), 0, size, size, Palette.Squares[i]), i);
            sq.cornerRadius = 0.22f;
        }
        return row;
    }

    /// <summary>A shape drawn in one colour that catches no clicks (icons, symbols, marks).</summary>
    public static Image Icon(string name, GameObject parent, float x, float y, float w, float h, Shape shape,
        Color color, bool active = true)
    {
        var img = Box(name, parent, x, y, w, h, color, shape, active);
        return img;
    }

    /// <summary>A click-blocking box over part of the screen (a cover over a button or a region).</summary>
    public static GameObject Blocker(string name, GameObject parent, float x, float y, float w, float h, Color color,
        Shape shape = Shape.RoundedRect, bool active = false)
    {
        var img = Box(name, parent, x, y, w, h, color, shape, active);
        img.raycastTarget = true;
        return img.gameObject;
    }

    /// <summary>
    /// The privacy policy link: an outlined pill whose outline colour is the flash of a press, with
    /// its link component on it, bound to its button and to its text.
    /// </summary>
    public static (T link, Text text) PolicyLinkPill<T>(GameObject parent, float x, float y) where T : Consent.PolicyLink, new()
    {
        var img = Box("PolicyLink", parent, x, y, 400, 96, Palette.Accent);
        img.cornerRadius = 0.5f;
        img.outline = 4;
        var btn = img.gameObject.AddComponent<Button>();
        var text = Label("Text", img.gameObject, 0, 0, 400, 96, "Privacy Policy", 40, Palette.Link);
        text.bold = true;
        var link = img.gameObject.AddComponent<T>();
        link.policyText = text;
        link.c = text.color;
        link.url = Shell.BuildSettings.policyUrl;
        btn.onClick = link.PolicyClick;
        return (link, text);
    }
}
