/*
 * Lets a screen receive the back key from BackButtonManager, which calls only the handler
 * registered last.
 */
namespace Brisle.Utilities.BackButton;

public interface IBackButtonHandler
{
    void HandleBackButton();
}
