using Wingrush.Engine;

namespace Tarmelic;

public static partial class Constants
{
    /// <summary>
    /// Fades a label's alpha to <paramref name="to"/> and back, endlessly. The tween's id is the
    /// label object's name so a caller can stop it with <c>Tween.KillById(name)</c>.
    /// </summary>
    public static Tween FadeInOutAnimation(Text TextToFade, float to, float time)
    {
        if (TextToFade == null) { Log.Warning("FadeInOutAnimation: no label to fade"); return null; }
        return Tween.To(() => TextToFade.alpha, a => TextToFade.alpha = a, to, time)
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(TextToFade.gameObject.name)
            .SetTarget(TextToFade);
    }
}
