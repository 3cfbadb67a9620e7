using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Delivery;

/// <summary>
/// A PIN gate in front of one action: typed digits show as stars; a right code flashes green twice and
/// runs the action, a wrong one flashes red twice and clears the digits. Digits and Backspace also come
/// from the keyboard; Enter checks (through the panel's key panel).
/// </summary>
public sealed class PinPanel : Component
{
    private const float FlickerTime = 0.25f;
    private static readonly Color Right = new(0, 1, 0, 1);
    private static readonly Color Wrong = new(1, 0, 0, 1);

    /// <summary>Scene setting: one star per digit position.</summary>
    public Node[] stars = [];

    /// <summary>Scene setting: the image whose colour flickers.</summary>
    public Image inputImage = null!;

    /// <summary>The code that opens the gate: a setting, from the settings file.</summary>
    public string unlockCode = "5947";

    private string inputCode = "";
    private Action? InputCorrect;
    private Color defaultColor;
    private bool canInput = true;

    /// <summary>The digits typed so far.</summary>
    public string InputCode => inputCode;

    /// <summary>Typing and removing digits are accepted (not while an answer flickers).</summary>
    public bool CanInput => canInput;

    protected override void Awake()
    {
        Hide();
        defaultColor = inputImage.Color;
    }

    /// <summary>Opens the gate for <paramref name="correctAction"/>.</summary>
    public void Show(Action correctAction)
    {
        InputCorrect = correctAction;
        ResetInput();
        Node.SetActive(true);
    }

    /// <summary>Closes the gate; an answer that is still flickering ends without its action.</summary>
    public void Hide()
    {
        StopAllRoutines();
        Node.SetActive(false);
    }

    public void Input(int code)
    {
        if (inputCode.Length > 3 || !canInput) return;
        inputCode += code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateInput();
    }

    public void RemoveLast()
    {
        if (inputCode.Length == 0 || !canInput) return;
        inputCode = inputCode[..^1];
        UpdateInput();
    }

    /// <summary>Compares what was typed with the code, however many digits that is.</summary>
    public void CheckInput()
    {
        if (string.Equals(inputCode, unlockCode, StringComparison.Ordinal))
            StartRoutine(Flicker(Right, () =>
            {
                InputCorrect?.Invoke();
                Hide();
            }));
        else
            StartRoutine(Flicker(Wrong, ResetInput));
    }

    protected override void Update()
    {
        for (var digit = 0; digit < 10; digit++)
            if (Engine.Input.Input.GetKeyDown(Key.Digit0 + digit)) Input(digit);
        if (Engine.Input.Input.GetKeyDown(Key.Backspace)) RemoveLast();
    }

    private void ResetInput()
    {
        inputCode = "";
        foreach (var star in stars) star.SetActive(false);
        canInput = true;
    }

    private void UpdateInput()
    {
        for (var i = 0; i < stars.Length; i++) stars[i].SetActive(i < inputCode.Length);
    }

    private IEnumerator Flicker(Color color, Action? onDone)
    {
        canInput = false;
        yield return Coroutines.ColorLerp(inputImage, color, FlickerTime, Coroutines.LerpType.Linear);
        yield return Coroutines.ColorLerp(inputImage, defaultColor, FlickerTime, Coroutines.LerpType.Linear);
        yield return Coroutines.ColorLerp(inputImage, color, FlickerTime, Coroutines.LerpType.Linear);
        yield return Coroutines.ColorLerp(inputImage, defaultColor, FlickerTime, Coroutines.LerpType.Linear);
        onDone?.Invoke();
        canInput = true;
    }
}
