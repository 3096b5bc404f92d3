using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

/// <summary>
/// A frame-time read-out: every updateInterval seconds of real time it shows the milliseconds per frame
/// and the frames per second in a label at the top left of the screen (10, 10, 400 × 40 pixels).
/// </summary>
public sealed class ShowFps : Behaviour
{
    public int frames;
    public float timeNow;
    public float lastInterval;
    public float fps;
    public float updateInterval = 0.25f;
    public string fpsText = "";

    Text? _label;
    bool _startFrame;
    RectTransform? _labelRect;
    Canvas? _canvas;

    protected override void Start()
    {
        lastInterval = Time.realtimeSinceStartup;
        frames = 0;
        _startFrame = true;
        CreateLabel();
    }

    protected override void Update()
    {
        // The frame that took the start time is not one of the frames measured after it.
        if (_startFrame)
        {
            _startFrame = false;
            return;
        }
        frames++;
        timeNow = Time.realtimeSinceStartup;
        if (timeNow <= lastInterval + updateInterval) return;
        fps = frames / (timeNow - lastInterval);
        fpsText = (1000f / MathF.Max(fps, 0.00001f)).ToString("0.####", System.Globalization.CultureInfo.InvariantCulture) + " ms\n"
                  + fps.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " fps";
        frames = 0;
        lastInterval = timeNow;
        if (_label is not null) _label.text = fpsText;
    }

    protected override void LateUpdate()
    {
        // The label sits at fixed screen pixels, whatever the canvas scale.
        if (_labelRect is null || _canvas is null || _canvas.Scale <= 0f) return;
        var s = _canvas.Scale;
        _labelRect.anchoredPosition = new Vector2(10f / s, -10f / s);
        _labelRect.sizeDelta = new Vector2(400f / s, 40f / s);
    }

    void CreateLabel()
    {
        var root = new SceneObject("FpsOverlay");
        root.Transform.SetParent(Transform, worldPositionStays: false);
        RectTransform.Ensure(root);
        _canvas = root.AddComponent<Canvas>();
        _canvas.sortOrder = 1000;
        _canvas.navigable = false;

        var label = new SceneObject("FpsLabel");
        label.Transform.SetParent(root.Transform, worldPositionStays: false);
        _labelRect = RectTransform.Ensure(label);
        _labelRect.anchorMin = _labelRect.anchorMax = new Vector2(0f, 1f);
        _labelRect.pivot = new Vector2(0f, 1f);
        _label = label.AddComponent<Text>();
        _label.alignment = TextAlignment.MiddleLeft;
        _label.fontSize = 16;
        _label.color = new Color(0.91f, 0.93f, 0.95f);
    }
}
