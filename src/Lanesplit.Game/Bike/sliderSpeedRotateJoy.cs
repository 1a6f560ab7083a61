/*
 * Ties a slider and its label to the stored steering sensitivity. Start reads the setting and
 * shows the matching step; after that each slider change runs through OnChanged, which updates the
 * label, stores the value and then notifies the camera.
 */
#pragma warning disable CS8981
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Bike;

/// <summary>The three-step steering-sensitivity slider of the options: 1 (0.2), 2 (0.5), 3 (1.0).</summary>
public sealed class sliderSpeedRotateJoy : Behaviour
{
    public Slider? speedSlider;
    public Text? speedCounter;
    public float steer_value = 1f;
    public string value_text = "";

    public override void Start()
    {
        if (speedSlider != null) speedSlider.onValueChanged.AddListener(OnChanged);
        // Zero counts as no choice made and gives step 3.
        float v = SettingsStore.GetFloat(Keys.SteerSensitivity);
        if (v != 0f)
        {
            // Exact comparison relies on the stored values being the same literals OnChanged
            // writes.
            if (v == 0.2f) Show(0, "1");
            else if (v == 0.5f) Show(1, "2");
            else if (v == 1.0f) Show(2, "3");
            else if (speedCounter != null) speedCounter.text = value_text;
            steer_value = v;
        }
        else
        {
            Show(2, "3");
            steer_value = 1f;
        }
    }

    void Show(int position, string label)
    {
        // Set without notifying, so showing the stored value does not run OnChanged and save it
        // again.
        speedSlider?.SetValueWithoutNotify(position);
        value_text = label;
        if (speedCounter != null) speedCounter.text = label;
    }

    public void OnChanged(float position)
    {
        // Rounds to the nearest step, so 1.3 gives step 2; positions outside 0 to 2 change
        // nothing.
        switch ((int)MathF.Round(position))
        {
            case 0: steer_value = 0.2f; value_text = "1"; break;
            case 1: steer_value = 0.5f; value_text = "2"; break;
            case 2: steer_value = 1.0f; value_text = "3"; break;
            default: return;
        }
        if (speedCounter != null) speedCounter.text = value_text;
        SettingsStore.SetFloat(Keys.SteerSensitivity, steer_value);
        BikeCamera.Instance?.Steer_Sensitivity();
    }
}
