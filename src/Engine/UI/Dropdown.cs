/*
 * Keeps an index into a list of options and mirrors that option's text and image in the caption. A
 * left click runs Show, which builds two temporary nodes under the root canvas: a clear blocker
 * covering it, then the list with one button per option. A row's button sets the value and then
 * calls Hide, while the blocker's button only calls Hide. Code that edits the options list
 * directly has to call RefreshShownValue itself, as nothing watches the list.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>Shows the chosen option; a click opens a list of all options under it, a click on one chooses it and a
/// click anywhere else closes the list.</summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }

        public string text { get; set; } = "";
        public Sprite? image { get; set; }
    }

    int _value;
    SceneNode? list, blocker;

    public List<OptionData> options { get; set; } = new();
    public UIEvent<int> onValueChanged { get; set; } = new();
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }
    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float itemHeight { get; set; } = 30f;
    public Color listColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.95f);
    public Color itemTextColor { get; set; } = Color.white;

    public int value { get => _value; set => Set(value, true); }
    /// <summary>
    /// The list hangs under the root canvas and can be destroyed along with it, so a non-null field
    /// alone does not mean it is open.
    /// </summary>
    public bool isShown => list != null && IsAlive(list);

    public void SetValueWithoutNotify(int input) => Set(input, false);

    void Set(int input, bool sendCallback)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with none, every input becomes 0, so
        // fill the options before setting a value.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options is replaced or shortened directly; the
        // caption then goes blank.
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null && IsAlive(captionText)) captionText.text = option?.text ?? "";
        if (captionImage != null && IsAlive(captionImage))
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image != null;
        }
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Resets the index without raising onValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        RefreshShownValue();
    }

    protected override void OnDeactivate()
    {
        // The open list is no child of the dropdown, so deactivating the dropdown would leave it
        // on screen.
        Hide();
        base.OnDeactivate();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    /// <summary>Opens the list on top of the root canvas, under the dropdown's own rectangle.</summary>
    public void Show()
    {
        // A second list would overwrite the fields and leave the first with nothing to close it.
        if (isShown || !IsActive() || !IsInteractable() || Canvas.Above(transform) is not { } c) return;
        var root = c.rootCanvas;
        var rootRect = root.rectTransform;

        // Parented before the list, so the list comes later in hierarchy order and lies above it.
        blocker = new SceneNode("Blocker", typeof(UIRectangle));
        var br = (UIRectangle)blocker.transform;
        br.SetParent(rootRect, false);
        br.anchorMin = Vector2.zero;
        br.anchorMax = Vector2.one;
        br.sizeDelta = Vector2.zero;
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        // Corners 0 and 3 are the bottom left and bottom right. Converting them to the root's
        // space gives a width in its units, whatever scale lies between.
        Vector2 bottomLeft = rootRect.InverseTransformPoint(corners[0]), bottomRight = rootRect.InverseTransformPoint(corners[3]);
        list = new SceneNode("Dropdown List", typeof(UIRectangle));
        var lr = (UIRectangle)list.transform;
        lr.SetParent(rootRect, false);
        // With the pivot at the top left, the list hangs down from the dropdown's bottom edge;
        // four rows of 30 make it 120 high.
        lr.pivot = new Vector2(0f, 1f);
        lr.sizeDelta = new Vector2(bottomRight.x - bottomLeft.x, itemHeight * options.Count);
        lr.localPosition = new Vector3(bottomLeft.x, bottomLeft.y, 0f);
        list.AddComponent<Image>().color = listColor;

        var font = captionText?.font;
        for (int i = 0; i < options.Count; i++)
        {
            // The lambda needs its own copy: the loop variable is shared, and every row would
            // otherwise choose options.Count.
            int index = i;
            var item = new SceneNode("Item " + i + ": " + options[i].text, typeof(UIRectangle));
            var ir = (UIRectangle)item.transform;
            ir.SetParent(lr, false);
            ir.anchorMin = new Vector2(0f, 1f);
            ir.anchorMax = new Vector2(1f, 1f);
            ir.pivot = new Vector2(0.5f, 1f);
            ir.sizeDelta = new Vector2(0f, itemHeight);
            // Rows stack downward from the top edge: at a height of 30, row 2 sits at -60.
            ir.anchoredPosition = new Vector2(0f, -itemHeight * i);
            var background = item.AddComponent<Image>();
            background.color = i == _value ? new Color(1f, 1f, 1f, 0.2f) : Color.clear;
            item.AddComponent<Button>().onClick.AddListener(() =>
            {
                value = index;
                Hide();
            });
            // Without a caption font the row gets no label but still works as a button. Past this
            // point captionText cannot be null.
            if (font == null) continue;
            var label = new SceneNode("Item Label", typeof(UIRectangle));
            var tr = (UIRectangle)label.transform;
            tr.SetParent(ir, false);
            tr.anchorMin = Vector2.zero;
            tr.anchorMax = Vector2.one;
            tr.sizeDelta = new Vector2(-16f, 0f);
            var text = label.AddComponent<Text>();
            text.font = font;
            text.fontSize = captionText!.fontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            // Leaves the pointer to the row's own image and button.
            text.pointerTarget = false;
            text.text = options[i].text;
        }
    }

    public void Hide()
    {
        if (list != null) Destroy(list);
        if (blocker != null) Destroy(blocker);
        // Deactivating hides both nodes immediately, even if their destruction completes later.
        list?.SetActive(false);
        blocker?.SetActive(false);
        list = blocker = null;
    }
}
