namespace Vesk.Platform;

/// <summary>Turns the current engine's canvases into a <see cref="UIDrawList"/> (see the contract there).</summary>
public static class UIRenderer
{
    /// <summary>Fills <paramref name="list"/> (cleared first) with this frame's UI in draw order.</summary>
    public static void Build(UIDrawList list)
    {
        list.Clear();
        UIScene scene = UIScene.Current;
        IReadOnlyList<CanvasBatch> batches = scene.Batches;
        int pass = scene.NextPass();
        for (int b = 0; b < batches.Count; b++)
        {
            CanvasBatch batch = batches[b];
            Camera? cam = batch.root.eventCamera;
            if (batch.root.renderMode != CanvasRenderMode.ScreenOverlay && cam is null) continue;
            Mat4 toScreen = UIGeometry.WorldToScreenMatrix(cam);
            foreach (GraphicEntry e in batch.entries)
            {
                if (e.hidden || !e.graphic.hookEnabled) continue;
                float alpha = e.group?.Alpha() ?? 1f;
                if (alpha <= 0f) continue;
                Rect? clip = e.clip?.ScreenRect(pass, cam);
                if (clip is { width: <= 0 } or { height: <= 0 }) continue;
                Emit(list, e.graphic, alpha, clip, cam is null ? null : toScreen);
            }
        }
    }

    private static void Emit(UIDrawList list, Graphic g, float alpha, Rect? clip, Mat4? toScreen)
    {
        UIMesh mesh = g.GetMesh();
        int n = mesh.Count;
        if (n == 0) return;
        ColorF tint = g.stateTint;
        tint.a *= alpha;
        // One map from the graphic's space to window pixels: through the camera for camera and world canvases.
        Mat4 m = toScreen is { } ts ? ts * g.transform.localToWorldMatrix : g.transform.localToWorldMatrix;
        int first = list.VertexCount;
        Span<UIVertex> dst = list.Reserve(n);
        Span<UIVertex> src = mesh.Vertices;
        for (int i = 0; i < n; i++)
        {
            ref readonly UIVertex v = ref src[i];
            Vec3 s = m.MultiplyPoint(v.position);
            dst[i] = new UIVertex(new Vec3(s.x, s.y, 0), v.color * tint, v.uv);
        }
        IReadOnlyList<(int firstVertex, object? texture)> runs = mesh.TextureRuns;
        if (runs.Count == 0) { list.Commit(g.mainTexture, first, n, clip); return; }
        int start = 0;
        object? tex = g.mainTexture;
        for (int r = 0; r < runs.Count; r++)
        {
            int at = Math.Min(runs[r].firstVertex, n);
            if (at > start) list.Commit(tex, first + start, at - start, clip);
            start = Math.Max(start, at);
            tex = runs[r].texture;
        }
        if (n > start) list.Commit(tex, first + start, n - start, clip);
    }
}
