using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace PuzzleAr.Delivery;

/// <summary>
/// A hidden trigger for the information panel: a press on the control that lasts longer than
/// <see cref="timeToHold"/> and ends on it opens the panel. In three-finger mode, three fingers resting
/// on the screen that long open it instead, and a plain tap on the control shows a hint for a moment.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Scene setting: the panel the gesture opens.</summary>
    public Information informationPanel = null!;

    public float timeToHold = 1;

    /// <summary>Scene setting: three-finger mode instead of press-and-hold.</summary>
    public bool fingersMode;

    private float downTimeStart;
    private bool canTrigger;

    /// <summary>Scene setting: the hint a tap shows in three-finger mode; may be absent.</summary>
    public Node? showTextNode;

    public float timeMessageVisible = 2;

    private Routine? runningRoutine;
    private float runningTime;

    public Color holdColor = new(0.5f, 0.5f, 0.5f, 1);

    private Color defaultColor;
    private Image? image;

    protected override void Awake()
    {
        showTextNode?.SetActive(false);
        image = GetComponent<Image>();
        defaultColor = image?.Color ?? Color.White;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (fingersMode) return;
        downTimeStart = Now;
        SetColor(holdColor);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!fingersMode) canTrigger = true;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!fingersMode) canTrigger = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (fingersMode) return;
        if (Now - downTimeStart > timeToHold && canTrigger) informationPanel.Show();
        SetColor(defaultColor);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!fingersMode || showTextNode == null) return;
        runningTime = 0;
        if (runningRoutine == null) runningRoutine = StartRoutine(ShowText());
    }

    /// <summary>Three-finger mode: the time runs from the first frame with exactly three touches to the first frame with none.</summary>
    protected override void Update()
    {
        if (!fingersMode) return;
        if (Input.TouchCount == 3)
        {
            if (canTrigger) runningTime = timeMessageVisible;
            else
            {
                canTrigger = true;
                downTimeStart = Now;
            }
        }
        else if (canTrigger && Input.TouchCount == 0)
        {
            if (Now - downTimeStart > timeToHold) informationPanel.Show();
            canTrigger = false;
            downTimeStart = 0;
        }
    }

    private IEnumerator ShowText()
    {
        showTextNode!.SetActive(true);
        while (runningTime < timeMessageVisible)
        {
            yield return Wait.EndOfFrame;
            runningTime += Time.DeltaTime;
        }
        runningRoutine = null;
        showTextNode.SetActive(false);
    }

    private static float Now => (float)Time.TimeSinceStart;

    private void SetColor(Color color)
    {
        if (image != null) image.Color = color;
    }
}
