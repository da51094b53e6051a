namespace Studio.Platform.Render; public static class RenderProfile { public static double Collect, Sort, Fill, Draw, Sync, Tris; }
