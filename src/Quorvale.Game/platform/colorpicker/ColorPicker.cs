using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.ColorPicker;

/// <summary>
/// The colour picker of the paint screens: a hue bar, a saturation/brightness square for
/// that hue, a row of ready colours, and a hex field (RRGGBB, checked as typed). Every
/// colour the player picks, by any of them, is reported once with the paint type the
/// picker is set to; colours set from outside (<see cref="SetColourWithoutNotify"/>) are
/// only shown. While the picker is on screen and no text field types, the arrow keys
/// move the hue (left, right) and the brightness (up, down).
/// </summary>
public sealed class ColorPicker : Behaviour
{
    /// <summary>Degrees of hue and share of brightness one arrow press moves.</summary>
    public const float HueStep = 5f;
    public const float ValueStep = 0.05f;

    /// <summary>Pixels of the square's picture on each side: redrawn on every hue change, so kept small (the UI scales it up smoothly).</summary>
    public const int SquareResolution = 48;

    public static readonly Colour[] DefaultSwatches =
    {
        Colour.White, new(0.05f, 0.05f, 0.06f), new(0.62f, 0.64f, 0.68f), new(0.86f, 0.08f, 0.1f),
        new(1f, 0.45f, 0f), new(1f, 0.82f, 0.05f), new(0.15f, 0.7f, 0.25f), new(0f, 0.75f, 0.85f),
        new(0.1f, 0.3f, 0.9f), new(0.5f, 0.2f, 0.8f), new(1f, 0.3f, 0.65f), new(0.4f, 0.26f, 0.13f),
    };

    private float _hue;
    private float _saturation = 1f;
    private float _value = 1f;
    private float _squareHue = -1f;

    // A colour given whole (a ready colour, a typed code, the part's paint) is reported as it
    // is, not as rebuilt from its hue, saturation and brightness, which can round a byte off.
    private Colour? _exact;
    private bool _quiet;

    /// <summary>Which part the picked colours are for; the paint screens set it on entry.</summary>
    public PaintType paintType = PaintType.Body;

    /// <summary>Every colour the player picks, with the paint type set at that moment.</summary>
    public UiEvent<PickedColour> OnColourPicked { get; } = new();

    public Slider? HueSlider;
    public DragArea? Square;
    public Image? SquareImage;
    public InputField? HexField;
    public Image? Preview;

    /// <summary>The ready colours, in the order of their buttons.</summary>
    public Colour[] Swatches = DefaultSwatches;

    /// <summary>The colour shown, alpha 1.</summary>
    public Colour Current => _exact ?? FromHsv(_hue, _saturation, _value);

    public float Hue => _hue;

    public float Saturation => _saturation;

    public float Brightness => _value;

    // At start rather than wake: a picker made in a running scene wakes as it is added,
    // before its builder has handed it its controls.
    protected override void OnStart()
    {
        HueSlider?.OnValueChanged.Add(hue => Change(hue, _saturation, _value, null, fromField: false));
        Square?.OnValueChanged.Add(at => Change(_hue, at.X, 1f - at.Y, null, fromField: false));
        HexField?.OnValueChanged.Add(Typed);
        HexField?.OnEndEdit.Add(_ => ShowHex());
        ShowAll();
    }

    /// <summary>Whether the picker is on screen: every canvas above it is switched on.</summary>
    public bool IsShown
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                if (t.Object.GetComponent<Canvas>() is { Enabled: false })
                {
                    return false;
                }
            }
            return Object.ActiveInHierarchy;
        }
    }

    protected override void OnFrame()
    {
        // The arrows belong to the picker only while it is on screen and no text field types.
        if (!IsShown || Input.KeyboardCaptured)
        {
            return;
        }
        float hue = _hue;
        float value = _value;
        if (Input.GetKeyDown(Key.Left))
        {
            hue -= HueStep;
        }
        if (Input.GetKeyDown(Key.Right))
        {
            hue += HueStep;
        }
        if (Input.GetKeyDown(Key.Up))
        {
            value += ValueStep;
        }
        if (Input.GetKeyDown(Key.Down))
        {
            value -= ValueStep;
        }
        if (hue != _hue || value != _value)
        {
            Change(((hue % 360f) + 360f) % 360f, _saturation, Math.Clamp(value, 0f, 1f), null, fromField: false);
        }
    }

    /// <summary>A ready colour's button: picks it as it is.</summary>
    public void PickSwatch(int index)
    {
        if (index >= 0 && index < Swatches.Length)
        {
            Pick(Swatches[index]);
        }
    }

    /// <summary>Picks a colour as the player would (reported).</summary>
    public void Pick(Colour colour)
    {
        (float h, float s, float v) = ToHsv(colour);
        Change(h, s, v, colour.WithAlpha(1f), fromField: false);
    }

    /// <summary>Shows a colour (the part's current paint) without reporting it.</summary>
    public void SetColourWithoutNotify(Colour colour)
    {
        (float h, float s, float v) = ToHsv(colour);
        // A grey has no hue of its own: keep the bar where it was rather than jump to red.
        _hue = s > 0f && v > 0f ? h : _hue;
        _saturation = s;
        _value = v;
        _exact = colour.WithAlpha(1f);
        ShowAll();
    }

    private void Typed(string text)
    {
        if (_quiet)
        {
            return;
        }
        // Only hex digits get in, upper case, six at most: the field never holds a text that is not part of a colour.
        string clean = new string(text.Where(char.IsAsciiHexDigit).Select(char.ToUpperInvariant).Take(6).ToArray());
        if (clean != text && HexField != null)
        {
            int caret = Math.Min(HexField.CaretPosition, clean.Length);
            HexField.SetTextWithoutNotify(clean);
            HexField.MoveCaret(caret);
        }
        if (clean.Length == 6 && Colour.TryParseHex(clean, out Colour colour) && colour.ToHex() != Current.ToHex())
        {
            (float h, float s, float v) = ToHsv(colour);
            Change(h, s, v, colour, fromField: true);
        }
    }

    private void Change(float hue, float saturation, float value, Colour? exact, bool fromField)
    {
        Colour before = Current;
        _hue = Math.Clamp(hue, 0f, 360f);
        _saturation = Math.Clamp(saturation, 0f, 1f);
        _value = Math.Clamp(value, 0f, 1f);
        _exact = exact;
        ShowControls();
        if (!fromField)
        {
            ShowHex();
        }
        Colour now = Current;
        if (now != before)
        {
            OnColourPicked.Invoke(new PickedColour(now, paintType));
        }
    }

    private void ShowAll()
    {
        ShowControls();
        ShowHex();
    }

    private void ShowControls()
    {
        HueSlider?.SetValueWithoutNotify(_hue);
        Square?.SetValueWithoutNotify(new Vector2(_saturation, 1f - _value));
        if (Preview != null)
        {
            Preview.Colour = Current;
        }
        RedrawSquare();
    }

    private void ShowHex()
    {
        if (HexField == null || HexField.IsFocused && HexField.Text.Length < 6)
        {
            // Half-typed: leave the player's digits alone until the field is left.
            return;
        }
        _quiet = true;
        HexField.SetTextWithoutNotify(Current.ToHex());
        _quiet = false;
    }

    private void RedrawSquare()
    {
        if (SquareImage == null || _squareHue == _hue)
        {
            return;
        }
        _squareHue = _hue;
        SquareImage.Sprite ??= new UiSprite("Colour square", SquareResolution, SquareResolution, new byte[SquareResolution * SquareResolution * 4]);
        UiSprite sprite = SquareImage.Sprite;
        byte[] pixels = sprite.Pixels;
        for (int y = 0; y < sprite.Height; y++)
        {
            float v = 1f - (y / (float)(sprite.Height - 1));
            for (int x = 0; x < sprite.Width; x++)
            {
                Colour c = FromHsv(_hue, x / (float)(sprite.Width - 1), v);
                int i = ((y * sprite.Width) + x) * 4;
                pixels[i] = Colour.ToByte(c.R);
                pixels[i + 1] = Colour.ToByte(c.G);
                pixels[i + 2] = Colour.ToByte(c.B);
                pixels[i + 3] = 255;
            }
        }
        sprite.MarkChanged();
    }

    /// <summary>Hue in degrees (0..360), saturation and brightness 0..1, to a colour with alpha 1.</summary>
    public static Colour FromHsv(float hue, float saturation, float value)
    {
        float h = ((hue % 360f) + 360f) % 360f / 60f;
        float c = value * saturation;
        float x = c * (1f - MathF.Abs((h % 2f) - 1f));
        float m = value - c;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Colour(r + m, g + m, b + m);
    }

    /// <summary>A colour's hue (degrees), saturation and brightness; alpha is ignored.</summary>
    public static (float Hue, float Saturation, float Value) ToHsv(Colour colour)
    {
        float r = Math.Clamp(colour.R, 0f, 1f);
        float g = Math.Clamp(colour.G, 0f, 1f);
        float b = Math.Clamp(colour.B, 0f, 1f);
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float hue = 0f;
        if (d > 0f)
        {
            hue = max == r ? 60f * (((g - b) / d) % 6f)
                : max == g ? 60f * (((b - r) / d) + 2f)
                : 60f * (((r - g) / d) + 4f);
        }
        hue = ((hue % 360f) + 360f) % 360f;
        return (hue, max > 0f ? d / max : 0f, max);
    }
}
