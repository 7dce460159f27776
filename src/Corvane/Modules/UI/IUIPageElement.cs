namespace Corvane.Modules.UI;

/// <summary>A component on a page that follows its page: set up with it, told when it opens and closes.</summary>
public interface IUIPageElement
{
    void Init(UIPage page);

    void OnPageStateChanged(bool state);
}
