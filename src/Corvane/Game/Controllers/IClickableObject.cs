namespace Corvane.Game.Controllers;

/// <summary>A scene object that reacts to a press on it (a dock slot); the touch-ray controller finds it under the pointer.</summary>
public interface IClickableObject
{
    void OnObjectClicked();
}
