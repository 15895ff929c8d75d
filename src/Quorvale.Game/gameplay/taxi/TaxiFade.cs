using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Gameplay.Taxi;

/// <summary>
/// The taxi fade: each time the panel is switched on (a passenger gets in or out) it
/// starts black and clears over <see cref="Seconds"/> of real time, then switches itself
/// off, so it never stays over the road.
/// </summary>
public sealed class TaxiFade : Behaviour
{
    public float Seconds = 0.9f;

    private float _left;

    protected override void OnEnabled()
    {
        _left = Seconds;
        SetAlpha(1f);
    }

    protected override void OnFrame()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Object.SetActive(false);
            return;
        }
        SetAlpha(_left / Seconds);
    }

    private void SetAlpha(float alpha)
    {
        if (GetComponent<Image>() is { } image)
        {
            Colour c = image.Colour;
            image.Colour = new Colour(c.R, c.G, c.B, Math.Clamp(alpha, 0f, 1f));
        }
    }
}
