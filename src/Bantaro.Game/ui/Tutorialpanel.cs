/*
 * Steps through a list of pages with a left and a right button. The index field holds the current
 * page: moveleft and moveright change it and pass it to change, which fills the text and picture.
 * Enabling the panel returns it to the first page.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>A paged tutorial: each page is an item definition's sprite and its description in the player's language.</summary>
public class Tutorialpanel : Behaviour
{
    public List<ItemBase> TutorialList = new();
    public Text? textdes;
    public Image? img;
    public Button? leftbtn;
    public Button? rightbtn;
    public int index;

    private int PageCount => TutorialList?.Count ?? 0;

    protected override void OnEnable()
    {
        index = 0;
        change(0);
        UpdateArrows();
    }

    /// <summary>
    /// Checking every frame keeps the arrows right after a move or a change to the list, so the
    /// move methods need not refresh them.
    /// </summary>
    protected override void Update() => UpdateArrows();

    // With no pages there is nothing to show and nowhere to go: both arrows stay off.
    private void UpdateArrows()
    {
        int count = PageCount;
        if (rightbtn) rightbtn!.interactable = count > 0 && index + 1 < count;
        if (leftbtn) leftbtn!.interactable = count > 0 && index != 0;
    }

    /// <summary>
    /// Shows page i without touching index, so callers set index themselves. An index out of range
    /// blanks the text and hides the picture.
    /// </summary>
    public void change(int i)
    {
        if (i < 0 || i >= PageCount)
        {
            if (textdes) textdes!.text = "";
            if (img) { img!.sprite = null; img.enabled = false; }
            return;
        }
        var page = TutorialList[i];
        if (textdes) textdes!.text = page is null ? "" : GameLanguage.Pick(page.DescriptionEN ?? "", page.DescriptionTL ?? "");
        if (img) { img!.enabled = true; img.sprite = page?.sprite; }
    }

    public void moveleft()
    {
        if (index <= 0) { if (leftbtn) leftbtn!.interactable = false; return; }
        index--;
        change(index);
    }

    public void moveright()
    {
        // With three pages, index 2 is the last: 2 + 1 >= 3, so the call only turns the arrow off.
        if (index + 1 >= PageCount) { if (rightbtn) rightbtn!.interactable = false; return; }
        index++;
        change(index);
    }

    public void closepanel()
    {
        Log.Info("close");
        gameObject.SetActive(false);
    }
}
