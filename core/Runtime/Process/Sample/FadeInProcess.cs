using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Fades a graphic's alpha, by default from 1 to 0, keeping its red, green and blue.</summary>
    public class FadeInProcess : InterpolateProcess
    {
        private readonly IColorGraphic graphic;

        public FadeInProcess(float duration, IColorGraphic graphic)
            : this(duration, graphic, 1f, 0f)
        {
        }

        public FadeInProcess(float duration, IColorGraphic graphic, bool fromCurrentAlpha)
            : this(duration, graphic, fromCurrentAlpha ? graphic.Color.a : 1f, 0f)
        {
        }

        public FadeInProcess(float duration, IColorGraphic graphic, float endAlpha)
            : this(duration, graphic, 1f, endAlpha)
        {
        }

        public FadeInProcess(float duration, IColorGraphic graphic, float startAlpha, float endAlpha)
            : base(duration, startAlpha, endAlpha)
        {
            this.graphic = graphic;
        }

        public FadeInProcess(float duration, IColorGraphic graphic, float endAlpha, bool fromCurrentAlpha)
            : this(duration, graphic, fromCurrentAlpha ? graphic.Color.a : 1f, endAlpha)
        {
        }

        public override void Update(float dt)
        {
            if (GraphicFade.CancelIfGone(this, graphic, t + dt < duration)) return;
            base.Update(dt);
        }

        public override void TimeUpdated()
        {
            GraphicFade.Write(graphic, CurrentValue);
        }
    }

    /// <summary>Fades a graphic's alpha, by default from 0 to 1, keeping its red, green and blue.</summary>
    public class FadeOutProcess : InterpolateProcess
    {
        private readonly IColorGraphic graphic;

        public FadeOutProcess(float duration, IColorGraphic graphic)
            : this(duration, graphic, 0f, 1f)
        {
        }

        public FadeOutProcess(float duration, IColorGraphic graphic, bool fromCurrentAlpha)
            : this(duration, graphic, fromCurrentAlpha ? graphic.Color.a : 0f, 1f)
        {
        }

        public FadeOutProcess(float duration, IColorGraphic graphic, float endAlpha)
            : this(duration, graphic, 0f, endAlpha)
        {
        }

        public FadeOutProcess(float duration, IColorGraphic graphic, float startAlpha, float endAlpha)
            : base(duration, startAlpha, endAlpha)
        {
            this.graphic = graphic;
        }

        public FadeOutProcess(float duration, IColorGraphic graphic, float endAlpha, bool fromCurrentAlpha)
            : this(duration, graphic, fromCurrentAlpha ? graphic.Color.a : 0f, endAlpha)
        {
        }

        public override void Update(float dt)
        {
            if (GraphicFade.CancelIfGone(this, graphic, t + dt < duration)) return;
            base.Update(dt);
        }

        public override void TimeUpdated()
        {
            GraphicFade.Write(graphic, CurrentValue);
        }
    }

    internal static class GraphicFade
    {
        public static bool IsAlive(IColorGraphic? graphic)
        {
            return graphic is EngineObject engineObject ? EngineObject.IsAlive(engineObject) : graphic != null;
        }

        /// <summary>
        /// A running step that would write to a destroyed graphic cancels its process instead; true when it did.
        /// The last step still runs, as its write is skipped for a destroyed graphic.
        /// </summary>
        public static bool CancelIfGone(Process process, IColorGraphic graphic, bool running)
        {
            if (!running || IsAlive(graphic)) return false;
            process.Cancel();
            return true;
        }

        public static void Write(IColorGraphic graphic, float alpha)
        {
            if (IsAlive(graphic))
            {
                graphic.Color = graphic.Color.WithAlpha(alpha);
            }
        }
    }
}
