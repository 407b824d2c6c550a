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
            Mat4? camMatrix = cam is null ? null : toScreen;
            foreach (GraphicEntry e in batch.entries)
            {
                if (e.hidden || !e.graphic.hookEnabled) continue;
                float alpha = e.group?.Alpha() ?? 1f;
                if (alpha <= 0f) continue;
                Rect? clip = e.clip?.ScreenRect(pass, cam);
                if (clip is { width: <= 0 } or { height: <= 0 }) continue;
                int stencil = EnterMasks(list, e.clip, pass, cam, camMatrix);
                Emit(list, e.graphic, alpha, clip, camMatrix, stencil, UIDrawKind.Draw, 0f);
            }
            EnterMasks(list, null, pass, cam, camMatrix);
        }
    }

    /// <summary>
    /// Brings the stencil to the shape masks above a graphic: ends the masks it is not under (innermost first),
    /// starts those it is newly under (outermost first). Returns the graphic's stencil level.
    /// </summary>
    private static int EnterMasks(UIDrawList list, ClipNode? clip, int pass, Camera? cam, Mat4? camMatrix)
    {
        List<ClipNode> want = list.wantedMasks, have = list.pushedMasks;
        want.Clear();
        for (ClipNode? n = clip; n is not null; n = n.parent) if (n.ShapeAt(pass) is not null) want.Add(n);
        want.Reverse();
        int common = 0;
        while (common < want.Count && common < have.Count && want[common] == have[common]) common++;
        for (int i = have.Count - 1; i >= common; i--)
        {
            StencilWrite(list, have[i], i + 1, UIDrawKind.MaskPop, pass, cam, camMatrix);
            have.RemoveAt(i);
        }
        for (int i = common; i < want.Count; i++)
        {
            StencilWrite(list, want[i], i + 1, UIDrawKind.MaskPush, pass, cam, camMatrix);
            have.Add(want[i]);
        }
        return want.Count;
    }

    private static void StencilWrite(UIDrawList list, ClipNode node, int level, UIDrawKind kind, int pass, Camera? cam, Mat4? camMatrix)
    {
        Mask mask = node.ShapeAt(pass)!;
        Image image = mask.ShapeImage!;
        Emit(list, image, 1f, node.ScreenRect(pass, cam), camMatrix, level, kind, mask.alphaThreshold);
    }

    private static void Emit(UIDrawList list, Graphic g, float alpha, Rect? clip, Mat4? toScreen, int stencil, UIDrawKind kind, float threshold)
    {
        UIMesh mesh = g.GetMesh();
        int n = mesh.Count;
        if (n == 0) return;
        ColorF tint = g.stateTint;
        tint.a *= alpha;
        // The stencil takes the picture's shape only: the image's colour and fading never change it.
        bool shapeOnly = kind != UIDrawKind.Draw;
        // One map from the graphic's space to window pixels: through the camera for camera and world canvases.
        Mat4 m = toScreen is { } ts ? ts * g.transform.localToWorldMatrix : g.transform.localToWorldMatrix;
        int first = list.VertexCount;
        Span<UIVertex> dst = list.Reserve(n);
        Span<UIVertex> src = mesh.Vertices;
        for (int i = 0; i < n; i++)
        {
            ref readonly UIVertex v = ref src[i];
            Vec3 s = m.MultiplyPoint(v.position);
            dst[i] = new UIVertex(new Vec3(s.x, s.y, 0), shapeOnly ? ColorF.white : v.color * tint, v.uv);
        }
        IReadOnlyList<(int firstVertex, object? texture)> runs = mesh.TextureRuns;
        if (runs.Count == 0) { list.Commit(g.mainTexture, first, n, clip, stencil, kind, threshold); return; }
        int start = 0;
        object? tex = g.mainTexture;
        for (int r = 0; r < runs.Count; r++)
        {
            int at = Math.Min(runs[r].firstVertex, n);
            if (at > start) list.Commit(tex, first + start, at - start, clip, stencil, kind, threshold);
            start = Math.Max(start, at);
            tex = runs[r].texture;
        }
        if (n > start) list.Commit(tex, first + start, n - start, clip, stencil, kind, threshold);
    }
}
