namespace Gridfall.WindowDemo;

/// <summary>
/// The demo's small scene ("--slide"): far from the camera a cube slides beside a still sphere under one
/// label, so the scene covers a small box of the window. At frame 8 the label changes, from frame 10 to 30
/// the cube slides right and to frame 40 part of the way back, at frame 45 it changes colour, and from then on nothing changes: a paced run shows the
/// box of the scene alone while the cube moves, and nothing new while the picture stands.
/// </summary>
public static class DemoSlide
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.transform.position = new Vector3(0, 2, -10);
        camera.transform.eulerAngles = new Vector3(10, 0, 0);
        camera.AddComponent<Camera>().Background = DemoScene.Background;
        new GameObject("light").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);

        var sphere = new GameObject("sphere").AddComponent<Renderer>();
        sphere.Mesh = MeshKind.Sphere;
        sphere.sharedMaterial = new Material(DemoScene.Orange, "sphere");
        sphere.transform.position = new Vector3(0, -0.6f, 0);

        var cube = new GameObject("cube").AddComponent<Renderer>();
        cube.Mesh = MeshKind.Cube;
        cube.MeshScale = new Vector3(0.5f);
        cube.sharedMaterial = new Material(DemoScene.Red, "cube");
        cube.transform.position = new Vector3(-1.2f, 0.4f, 0);

        var label = new GameObject("label").AddComponent<Label>();
        label.text = "waiting";
        label.FontSize = Label.Medium;
        label.Anchor = Anchor.Top;
        label.Offset = new Vector2(0, 60);
        label.Size = new Vector2(400, 50);
        label.Color = DemoScene.TextColor;

        var slide = cube.gameObject.AddComponent<Slide>();
        slide.Label = label;
    }

    private sealed class Slide : Behaviour
    {
        private int _frames;

        public Label? Label { get; set; }

        protected override void Update()
        {
            _frames++;
            if (_frames == 8 && Label is not null) Label.text = "sliding";
            if (_frames is >= 10 and <= 40) transform.position += new Vector3(_frames <= 30 ? 0.12f : -0.12f, 0, 0);
            if (_frames == 45) GetComponent<Renderer>()!.sharedMaterial.color = DemoScene.Cyan;
        }
    }
}
