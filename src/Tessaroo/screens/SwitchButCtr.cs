using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>An on/off switch of two halves; both stay tappable, the pictures follow in the next frame.</summary>
public sealed class SwitchButCtr : Component
{
    public GameObject? imgOn;
    public GameObject? imgOff;
    public GameObject? imgOn1;
    public GameObject? imgOff1;
    public Action<bool>? onLister;
    public bool isOn = true;
    public bool needChang;
    public Color4 onColor;
    public Color4 offColor;

    // What its buttons call: made once, so that a screen used again makes no new one.
    [MadeOnce]
    private Action? change;

    protected override void Renew()
    {
        imgOn = imgOff = imgOn1 = imgOff1 = null;
        onLister = null;
        isOn = true;
        needChang = false;
        onColor = offColor = default;
    }

    protected override void Start()
    {
        var n = GameObject.Name;
        imgOn = Scene.Find(n + "/on");
        imgOn1 = Scene.Find(n + "/on1");
        imgOff = Scene.Find(n + "/off");
        imgOff1 = Scene.Find(n + "/off1");
        change ??= Change;
        Scene.Find(n + "/on/btn")?.GetComponent<Button>()?.AddListener(change);
        Scene.Find(n + "/off/btn")?.GetComponent<Button>()?.AddListener(change);
        onColor = imgOn?.GetComponent<Image>()?.Color ?? Color4.White;
        offColor = imgOff?.GetComponent<Image>()?.Color ?? Color4.White;
    }

    public void setIsOn(bool flag)
    {
        isOn = flag;
        needChang = !flag;
    }

    public void setOnLister(Action<bool> listener) => onLister = listener;

    public void Change()
    {
        if (isOn)
        {
            turnOff();
        }
        else
        {
            turnOn();
        }
    }

    public void turnOn()
    {
        onLister?.Invoke(true);
        isOn = true;
    }

    public void turnOff()
    {
        onLister?.Invoke(false);
        isOn = false;
    }

    protected override void Update()
    {
        if (isOn == needChang)
        {
            return;
        }
        if (isOn)
        {
            imgOff1?.SetActive(true);
            imgOn1?.SetActive(false);
            SetColour(imgOn, onColor);
            SetColour(imgOff, Color4.Clear);
        }
        else
        {
            imgOn1?.SetActive(true);
            imgOff1?.SetActive(false);
            SetColour(imgOff, offColor);
            SetColour(imgOn, Color4.Clear);
        }
        needChang = isOn;
    }

    private static void SetColour(GameObject? go, Color4 colour)
    {
        if (go?.GetComponent<Image>() is { } img)
        {
            img.Color = colour;
        }
    }
}
