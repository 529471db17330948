namespace Desktop;

/// <summary>Runs frames on a host until a frame limit, a closed window or a stop request.</summary>
public static class FrameLoop
{
    /// <summary>
    /// Runs frames and answers how many ran. <paramref name="lastFrameDrawn"/>, when given, is called once
    /// with the final picture still in the back buffer (after drawing, before the frame ends): in the
    /// last frame of the limit, or in one extra draw-only frame when the window was closed or a stop asked.
    /// </summary>
    public static int Run(IFrameHost host, IFrameContent content, int? frameLimit, Func<bool>? stopRequested = null, Action? lastFrameDrawn = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        int frames = 0;
        bool lastHandled = false;
        while ((frameLimit is null || frames < frameLimit) && !host.ShouldClose && stopRequested?.Invoke() != true)
        {
            host.BeginFrame();
            content.Update(host);
            if (host.Draws) content.Draw(host);
            frames++;
            if (frames == frameLimit && lastFrameDrawn is not null)
            {
                lastFrameDrawn();
                lastHandled = true;
            }

            host.EndFrame();
        }

        if (lastFrameDrawn is not null && !lastHandled)
        {
            host.BeginFrame();
            if (host.Draws) content.Draw(host);
            lastFrameDrawn();
            host.EndFrame();
        }

        return frames;
    }
}
