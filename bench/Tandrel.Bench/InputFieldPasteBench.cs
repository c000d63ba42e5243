using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>
/// One frame that pastes a long text into a focused input field. The time should grow with the length of the
/// paste, not with its square.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InputFieldPasteBench
{
    [Params(10_000, 100_000)]
    public int length;

    private HeadlessHost host = null!;
    private InputField field = null!;
    private string paste = "";

    [GlobalSetup]
    public void Setup()
    {
        paste = new string('a', length);
        host = new HeadlessHost();
        host.Load(s =>
        {
            Entity canvas = s.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            Entity box = s.CreateEntity("field", canvas);
            box.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 80);
            box.AddComponent<Image>();
            field = box.AddComponent<InputField>();
        });
        host.Tick();
    }

    [Benchmark]
    public int PasteOneFrame()
    {
        field.SetTextWithoutNotify("");
        field.ActivateInputField();
        host.input.Type(paste);
        host.Tick();
        return field.text.Length;
    }
}
