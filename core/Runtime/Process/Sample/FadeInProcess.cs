using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Fades a graphic's alpha, by default from 1 to 0, keeping its red, green and blue.</summary>
    public class FadeInProcess : GraphicFadeProcess
    {
        private static readonly FadeDefaults Defaults = new(1f, 0f);

        public FadeInProcess(float duration, IColorGraphic graphic) : base(duration, graphic, Defaults) { }
        public FadeInProcess(float duration, IColorGraphic graphic, bool fromCurrentAlpha) : base(duration, graphic, Defaults, fromCurrentAlpha: fromCurrentAlpha) { }
        public FadeInProcess(float duration, IColorGraphic graphic, float endAlpha) : base(duration, graphic, Defaults, endAlpha: endAlpha) { }
        public FadeInProcess(float duration, IColorGraphic graphic, float startAlpha, float endAlpha) : base(duration, graphic, Defaults, startAlpha, endAlpha) { }
        public FadeInProcess(float duration, IColorGraphic graphic, float endAlpha, bool fromCurrentAlpha) : base(duration, graphic, Defaults, endAlpha: endAlpha, fromCurrentAlpha: fromCurrentAlpha) { }
    }

    /// <summary>Fades a graphic's alpha, by default from 0 to 1, keeping its red, green and blue.</summary>
    public class FadeOutProcess : GraphicFadeProcess
    {
        private static readonly FadeDefaults Defaults = new(0f, 1f);

        public FadeOutProcess(float duration, IColorGraphic graphic) : base(duration, graphic, Defaults) { }
        public FadeOutProcess(float duration, IColorGraphic graphic, bool fromCurrentAlpha) : base(duration, graphic, Defaults, fromCurrentAlpha: fromCurrentAlpha) { }
        public FadeOutProcess(float duration, IColorGraphic graphic, float endAlpha) : base(duration, graphic, Defaults, endAlpha: endAlpha) { }
        public FadeOutProcess(float duration, IColorGraphic graphic, float startAlpha, float endAlpha) : base(duration, graphic, Defaults, startAlpha, endAlpha) { }
        public FadeOutProcess(float duration, IColorGraphic graphic, float endAlpha, bool fromCurrentAlpha) : base(duration, graphic, Defaults, endAlpha: endAlpha, fromCurrentAlpha: fromCurrentAlpha) { }
    }

    /// <summary>The alphas a fade runs between when its caller names neither.</summary>
    public readonly record struct FadeDefaults(float StartAlpha, float EndAlpha);

    /// <summary>
    /// A fade of a graphic's alpha over a time portion, keeping its red, green and blue. The start is the
    /// given alpha, else the graphic's present alpha (read now) when asked for, else the default start;
    /// the end is the given alpha, else the default end.
    /// </summary>
    public abstract class GraphicFadeProcess : InterpolateProcess
    {
        private readonly IColorGraphic graphic;

        protected GraphicFadeProcess(float duration, IColorGraphic graphic, FadeDefaults defaults,
            float? startAlpha = null, float? endAlpha = null, bool fromCurrentAlpha = false)
            : base(duration, startAlpha ?? (fromCurrentAlpha ? graphic.Color.a : defaults.StartAlpha), endAlpha ?? defaults.EndAlpha)
        {
            this.graphic = graphic;
        }

        public override void Update(float dt)
        {
            // a running step that would write to a destroyed graphic cancels the process instead; the
            // last step still runs, as its write is skipped for a destroyed graphic
            if (t + dt < duration && !IsAlive(graphic))
            {
                Cancel();
                return;
            }
            base.Update(dt);
        }

        public override void TimeUpdated()
        {
            if (IsAlive(graphic)) graphic.Color = graphic.Color.WithAlpha(CurrentValue);
        }

        private static bool IsAlive(IColorGraphic? graphic) =>
            graphic is EngineObject engineObject ? EngineObject.IsAlive(engineObject) : graphic != null;
    }
}
