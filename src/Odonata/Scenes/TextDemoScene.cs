/*
 * Lays out one row per entry of Lines, with the language code on the left and the phrase beside
 * it, to compare scripts and text styles. Build makes two text meshes for each row and picks style
 * and colour from the row's index. Lines is also read by EngineDemoScene for its scroll view, so
 * adding or removing an entry changes both scenes.
 */
using System.Numerics;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Scenes;

/// <summary>A developer scene: one line in each interface language, plain, bold and outlined.</summary>
public static class TextDemoScene
{
    public const string Name = "TextDemo";

    /// <summary>The ten languages' "mission complete"; Arabic as the game shows it, code units reversed.</summary>
    public static readonly (string Code, string Text)[] Lines =
    [
        ("Eng", "Mission complete!"),
        ("Por", "Missão concluída!"),
        ("Esp", "¡Misión cumplida!"),
        ("Ita", "Missione compiuta!"),
        ("Fra", "Mission accomplie !"),
        ("Ger", "Mission erfüllt!"),
        ("Rus", "Миссия выполнена!"),
        ("Chn", "任务完成！"),
        ("Arb", Reverse("اكتملت المهمة!")),
        ("Ind", "मिशन पूरा हुआ!"),
    ];

    private static string Reverse(string s)
    {
        // Reverses UTF-16 code units, not whole characters, so text with surrogate pairs or
        // combining marks would come out broken.
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var cameraObject = new GameObject(engine, "Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().Background = new Color(0.07f, 0.09f, 0.14f);

        var top = 4.6f;
        for (var i = 0; i < Lines.Length; i++)
        {
            var (code, text) = Lines[i];
            // Ten rows run from 4.6 down to -3.95.
            var y = top - i * 0.95f;
            var label = new GameObject(engine, $"Code {code}");
            label.Transform.Position = new Vector3(-2.75f, y, 0);
            var codeMesh = label.AddComponent<TextMesh>();
            codeMesh.Text = code;
            codeMesh.FontSize = 0.22f;
            codeMesh.Anchor = new Vector2(0f, 0.5f);
            codeMesh.Color = new Color(0.55f, 0.62f, 0.75f);

            var line = new GameObject(engine, $"Line {code}");
            line.Transform.Position = new Vector3(0.35f, y, 0);
            var mesh = line.AddComponent<TextMesh>();
            mesh.Text = text;
            mesh.FontSize = 0.36f;
            // Styles go round in threes: plain, bold, outlined. Colours alternate in twos, so a
            // pairing returns after six rows; row 1, for instance, is bold and yellow.
            mesh.Bold = i % 3 == 1;
            mesh.Alignment = TextAlign.Center;
            mesh.Color = i % 2 == 0 ? Color.White : new Color(1f, 0.82f, 0.3f);
            mesh.Outline = i % 3 == 2 ? 0.06f : 0f;
            mesh.OutlineColor = new Color(0.05f, 0.05f, 0.1f);
        }
    }
}
