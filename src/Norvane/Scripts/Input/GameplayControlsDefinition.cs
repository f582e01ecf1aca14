/*
 * Holds the input definition as one constant JSON text and runs no code of its own. Each map lists
 * its actions first and then its bindings, and a binding points to its action by name within the
 * same map. The map and action names are the ones the GameplayControls constructor looks up, and
 * that constructor demands every one of them, so a rename has to be made on both sides. Action
 * names repeat between maps, such as NextDialogue in Gameplay and GalleryGameplay, so a name
 * identifies an action only together with its map.
 */
namespace Norvane.Scripts.Input;

/// <summary>The game's fixed input action definition: five maps with their actions and bindings.</summary>
/// <remarks>Touch, pen, joystick and tracked-controller bindings name devices this platform does not have; they stay in the definition and bind nothing.</remarks>
internal static class GameplayControlsDefinition
{
    /// <summary>
    /// Row order matters for composites: a part row names no parent, so it belongs to the composite
    /// row above it. For QuickSave, the OneModifier row is followed by its parts, ctrl as modifier
    /// and S as binding, giving Ctrl+S; the gamepad's select button is a separate plain binding.
    /// Controls are shared between maps: H is HideUI in Gameplay and RecoverUI in
    /// Gameplay_UiHiding, and escape is Menu, RecoverUI, Exit or Cancel, so the enabled maps decide
    /// what a key does. Being a raw string, the text needs no escapes, and the closing quotes'
    /// indentation is stripped from each line.
    /// </summary>
    public const string Json = """
        {
            "name": "GameplayControls",
            "maps": [
                {
                    "name": "Gameplay",
                    "id": "24734f0d-ab47-47d3-93e2-396bfc311e9c",
                    "actions": [
                        {"name": "NextDialogue", "type": "Button", "id": "eacda686-dda6-4582-ace7-9ef48ca8ba47", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "PreviousDialogue", "type": "Button", "id": "8df247da-26fc-4a40-8ed0-408619197797", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "Menu", "type": "Button", "id": "4dc573fc-35f8-4d81-bbf4-e462a6ff93e1", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "HideUI", "type": "Button", "id": "41a4f14b-619a-4bea-ad0c-b7a96b65b95e", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "ScrollWheel", "type": "Value", "id": "d8da0429-9759-496e-ab96-c7dbaa2e39eb", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true},
                        {"name": "QuickSave", "type": "Button", "id": "1c570721-1c12-4b0b-83a7-01bcc3dc45f9", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "Skip", "type": "Button", "id": "97ecb184-4bc4-4485-8e18-18efde683b37", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "History", "type": "Button", "id": "1a2de97c-2358-4e61-bab9-cfce7a6d9d0d", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "AutoPlay", "type": "Button", "id": "2dfe9905-2410-4a97-80b1-88eed26b6e54", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false}
                    ],
                    "bindings": [
                        {"name": "", "id": "18a0a2df-1c88-487a-89e5-8b98c2c19669", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "846f3804-d17c-4659-b841-5be9848372e1", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "2ae1a302-60dc-4412-a6ad-9f7857e5bd51", "path": "<Gamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "ec2fee59-3840-4da0-a3c4-4770a0ff7d4b", "path": "<Gamepad>/rightShoulder", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "cee055a3-afaa-4f33-8bb2-6c7233a37615", "path": "<Gamepad>/rightTrigger", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "bb37926c-2940-43e7-b742-da229e89cff9", "path": "<Keyboard>/leftArrow", "interactions": "", "processors": "", "groups": "", "action": "PreviousDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "144e770a-47d5-49f7-9583-d9023152cd0e", "path": "<Gamepad>/leftShoulder", "interactions": "", "processors": "", "groups": "", "action": "PreviousDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "64aff70f-122e-4206-b87e-499eb3992396", "path": "<Gamepad>/leftTrigger", "interactions": "", "processors": "", "groups": "", "action": "PreviousDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "50c4c189-e450-46e9-9971-c4b657aacca2", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "", "action": "Menu", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "905849c6-d00f-4a94-b34c-5de9deb265aa", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "Menu", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "751f9c78-a54b-40ca-ae8b-50f8ba0a582e", "path": "<Gamepad>/start", "interactions": "", "processors": "", "groups": "", "action": "Menu", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "ddff0aaf-ec5d-48c5-b545-d904f709cfd9", "path": "<Keyboard>/h", "interactions": "", "processors": "", "groups": "", "action": "HideUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "1e628278-14f1-41a3-9d85-e959b0e06bb7", "path": "<Gamepad>/buttonNorth", "interactions": "", "processors": "", "groups": "", "action": "HideUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "93b34d54-eec0-407d-b5b0-edbf7f1c19ba", "path": "<Mouse>/scroll", "interactions": "", "processors": "", "groups": "", "action": "ScrollWheel", "isComposite": false, "isPartOfComposite": false},
                        {"name": "One Modifier", "id": "a0a5d46f-c96b-4a8d-b910-03ddb2323714", "path": "OneModifier", "interactions": "", "processors": "", "groups": "", "action": "QuickSave", "isComposite": true, "isPartOfComposite": false},
                        {"name": "modifier", "id": "212d21cc-bb0e-45fa-af54-2d88a2366016", "path": "<Keyboard>/ctrl", "interactions": "", "processors": "", "groups": "", "action": "QuickSave", "isComposite": false, "isPartOfComposite": true},
                        {"name": "binding", "id": "31d84c15-356b-41a7-a36c-338a86b7ac75", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "QuickSave", "isComposite": false, "isPartOfComposite": true},
                        {"name": "", "id": "625932ff-24aa-4d9a-8ce0-9d5aadb925f2", "path": "<Keyboard>/leftCtrl", "interactions": "Press", "processors": "", "groups": "", "action": "Skip", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "59e6fd69-a0e8-45e5-bf72-f864d7f90f0c", "path": "<Gamepad>/rightStickPress", "interactions": "", "processors": "", "groups": "", "action": "Skip", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "621eb734-6f66-4300-adcb-643a0460910e", "path": "<Gamepad>/buttonWest", "interactions": "", "processors": "", "groups": "", "action": "History", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "4a96c735-9e40-443f-ab8d-511df6602791", "path": "<Gamepad>/leftStickPress", "interactions": "", "processors": "", "groups": "", "action": "AutoPlay", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "60835123-1178-431b-bf43-bdbc52b5f7de", "path": "<Gamepad>/select", "interactions": "", "processors": "", "groups": "", "action": "QuickSave", "isComposite": false, "isPartOfComposite": false}
                    ]
                },
                {
                    "name": "Gameplay_UiHiding",
                    "id": "30720d76-ab0e-4c3a-85ce-233b4c80dece",
                    "actions": [
                        {"name": "RecoverUI", "type": "Button", "id": "2aba9aa5-ba53-4663-ae17-b273f88e84b3", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false}
                    ],
                    "bindings": [
                        {"name": "", "id": "53b540b1-9863-4bed-ad5e-6c1752aa96a8", "path": "<Keyboard>/h", "interactions": "", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "40db9b3b-c12a-494a-9749-e89f2b01a5c7", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "eaee25ec-b383-461c-b9f8-71d561922ba4", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "4438d612-c217-4b18-bddd-4e62876fb728", "path": "<Keyboard>/enter", "interactions": "", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "7681fcbf-5b0a-4356-ac9c-84af04a5313c", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "7724a35f-9b03-4d37-87b2-a79fa43810fa", "path": "<Mouse>/leftButton", "interactions": "Tap", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "3fd531a3-b994-444e-8708-8e00d51a33dc", "path": "<Touchscreen>/Press", "interactions": "Tap", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "9c4b49e7-272c-4c78-813b-0c0033594cda", "path": "<Gamepad>/buttonNorth", "interactions": "", "processors": "", "groups": "", "action": "RecoverUI", "isComposite": false, "isPartOfComposite": false}
                    ]
                },
                {
                    "name": "PlayerSkip",
                    "id": "32e79a64-2bfc-4f94-82ad-12f845d2666f",
                    "actions": [
                        {"name": "KeyboardAnyKey", "type": "Button", "id": "4c94853d-b74e-4266-932a-15b2b4bb6d2d", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "MousePress", "type": "Button", "id": "91a4972b-27ce-4a08-8301-ce91e31398ca", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "LeftCtrlUp", "type": "Value", "id": "e44f6ade-d402-42ab-8f35-409522f39851", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": true},
                        {"name": "Controller", "type": "Button", "id": "820ce4c2-1617-42c0-ae46-88a9b1959bd1", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false}
                    ],
                    "bindings": [
                        {"name": "", "id": "7984e359-89a2-4e0d-84a9-fe4273194a35", "path": "<Keyboard>/anyKey", "interactions": "", "processors": "", "groups": "", "action": "KeyboardAnyKey", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "c958c3e3-5a37-4ae9-b778-67f971dc6808", "path": "<Mouse>/rightButton", "interactions": "Tap", "processors": "", "groups": "", "action": "MousePress", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "89093b1e-fa9b-4ee7-9750-406f8eb31535", "path": "<Keyboard>/leftCtrl", "interactions": "Press(behavior=1)", "processors": "", "groups": "", "action": "LeftCtrlUp", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "76bbbe5a-cb75-4f64-a736-57b286280111", "path": "<Gamepad>/rightStickPress", "interactions": "", "processors": "", "groups": "", "action": "Controller", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "0e42c4e7-7de5-44ed-8803-a6ff4cb6f946", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "Controller", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "725ddfe7-187d-488f-8cba-fd73315745b5", "path": "<Gamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "", "action": "Controller", "isComposite": false, "isPartOfComposite": false}
                    ]
                },
                {
                    "name": "GalleryGameplay",
                    "id": "e6c8e180-1b19-4941-85f3-8d8803298962",
                    "actions": [
                        {"name": "NextDialogue", "type": "Button", "id": "1e450dad-673d-4f09-8807-4e88c05359ae", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "Exit", "type": "Button", "id": "cbff6b59-cc6c-4594-8047-608762d4c58a", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "HideUI", "type": "Button", "id": "56aeec0e-e883-4d6e-93cb-c325dfab571f", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false}
                    ],
                    "bindings": [
                        {"name": "", "id": "d8900362-ea9e-4e43-85a8-3d301d3de9f6", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "5a0ba062-9728-4b36-9afd-232aaf669f66", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "e990d59f-23c9-43d9-a2de-154093b15bee", "path": "<Keyboard>/h", "interactions": "", "processors": "", "groups": "", "action": "HideUI", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "15fdb093-673f-4dbf-a528-50d90e848c67", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "", "action": "Exit", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "fd687c7c-3556-47af-a155-9ab27367c462", "path": "<Gamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "497b0866-62cf-4280-a755-024aaf0274a8", "path": "<Gamepad>/rightTrigger", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "26bb9249-b0ff-426a-9d07-269b92bdffc2", "path": "<Gamepad>/rightShoulder", "interactions": "", "processors": "", "groups": "", "action": "NextDialogue", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "1aff441e-df6a-4348-82f2-df1679039cb1", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "Exit", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "e449c3ca-29e1-47ba-a44f-c5a359518fa7", "path": "<Gamepad>/buttonNorth", "interactions": "", "processors": "", "groups": "", "action": "HideUI", "isComposite": false, "isPartOfComposite": false}
                    ]
                },
                {
                    "name": "UI",
                    "id": "fa8bbabd-7619-4cdf-a464-ac354532ad72",
                    "actions": [
                        {"name": "Navigate", "type": "PassThrough", "id": "11af7697-715b-432d-be7d-67d95129aed7", "expectedControlType": "Vector2", "processors": "", "interactions": "Press", "initialStateCheck": false},
                        {"name": "Submit", "type": "Button", "id": "d17650ed-6012-40aa-855e-0da789a3bd3b", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "Cancel", "type": "Button", "id": "6e43bdcd-6e2e-4bee-9099-420d86f3ff43", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "Point", "type": "PassThrough", "id": "0a0dfed6-feec-4b81-b5e1-90184362f814", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true},
                        {"name": "Click", "type": "PassThrough", "id": "5c68a22d-bc26-42d0-9c7b-1d0b8f6bc276", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": true},
                        {"name": "ScrollWheel", "type": "PassThrough", "id": "a3b35bf7-e2f9-44f3-a031-f2bd670ff8a4", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "MiddleClick", "type": "PassThrough", "id": "ed3ec5e0-f41f-4da5-9048-e8a3916fd53b", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "RightClick", "type": "PassThrough", "id": "8b492f64-f57e-4c3e-a617-5f12be895fbe", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "TrackedDevicePosition", "type": "PassThrough", "id": "4a920199-98f9-479b-badb-350d77334191", "expectedControlType": "Vector3", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "TrackedDeviceOrientation", "type": "PassThrough", "id": "c0ee21eb-15e9-44e6-9f99-76961d9f6629", "expectedControlType": "Quaternion", "processors": "", "interactions": "", "initialStateCheck": false},
                        {"name": "NavigateHold", "type": "Value", "id": "a998b69e-d4a9-4a24-b83d-a6559ecf3474", "expectedControlType": "Vector2", "processors": "", "interactions": "Hold", "initialStateCheck": true},
                        {"name": "NavigateRelease", "type": "Value", "id": "4c6ae144-1f69-4105-893e-03b80c1d751c", "expectedControlType": "Vector2", "processors": "", "interactions": "Press(behavior=1)", "initialStateCheck": true}
                    ],
                    "bindings": [
                        {"name": "Gamepad", "id": "52d46ca5-62b1-4266-b20f-92790eafad57", "path": "2DVector", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "7cafd5e6-680f-4fe5-97bb-e4b637b35689", "path": "<Gamepad>/leftStick/up", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "up", "id": "d8946c71-7a59-4c80-9be6-5f0d1e414a35", "path": "<Gamepad>/rightStick/up", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "65fafeeb-17ec-418c-8a7d-090e1cd40aee", "path": "<Gamepad>/leftStick/down", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "d9f045a3-f15f-4431-afa5-8cb7168b82fc", "path": "<Gamepad>/rightStick/down", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "c4308285-8d94-4349-b2dc-24533cd77fa4", "path": "<Gamepad>/leftStick/left", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "69eded9f-1591-4e48-bd2b-3d62d3dd3f1e", "path": "<Gamepad>/rightStick/left", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "c097ff56-c513-4f39-a571-dd6336219736", "path": "<Gamepad>/leftStick/right", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "bc726f7e-6d02-44bc-b74b-7cf0f0da797e", "path": "<Gamepad>/rightStick/right", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "", "id": "1fcc2f90-5abd-4ac1-8100-7f34579fe573", "path": "<Gamepad>/dpad", "interactions": "", "processors": "", "groups": ";Gamepad", "action": "Navigate", "isComposite": false, "isPartOfComposite": false},
                        {"name": "Joystick", "id": "11ae7de2-1c13-4a9f-a33b-865adac68b54", "path": "2DVector", "interactions": "", "processors": "", "groups": "Joystick", "action": "Navigate", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "ab3f16a6-3438-4978-a623-d6d6bd86d630", "path": "<Joystick>/stick/up", "interactions": "", "processors": "", "groups": "Joystick", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "8925694f-ec11-4dda-8d7e-a05234d3c2f7", "path": "<Joystick>/stick/down", "interactions": "", "processors": "", "groups": "Joystick", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "089d4021-9835-4e6c-a946-bbe0e9262b54", "path": "<Joystick>/stick/left", "interactions": "", "processors": "", "groups": "Joystick", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "031211aa-2d0f-4c7a-9b76-8ccde05e2271", "path": "<Joystick>/stick/right", "interactions": "", "processors": "", "groups": "Joystick", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "Keyboard", "id": "df88fa1a-d8e3-4bbc-a44f-bf8916d26bfa", "path": "2DVector", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "accea948-1ec7-4233-a44a-2c29539a16a4", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "up", "id": "97935a59-27bd-418f-b7a3-b6032b2cc96a", "path": "<Keyboard>/upArrow", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "1b686f7d-e45b-4ac0-a5ef-727ab6d890de", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "265ea2f7-04d5-40c1-be80-491710b8c7bb", "path": "<Keyboard>/downArrow", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "7c1ccd36-8257-4db2-bf12-0f32d1e5cda2", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "2207a23c-5452-4c8e-8952-d0294494da26", "path": "<Keyboard>/leftArrow", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "69e07dcd-2134-43da-b4ef-86e4da014cea", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "975e3b1a-0520-4b87-ac1d-748651ecd789", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Navigate", "isComposite": false, "isPartOfComposite": true},
                        {"name": "", "id": "c4110c0d-8e67-41e5-b838-fb08f1107cc9", "path": "<Keyboard>/enter", "interactions": "", "processors": "", "groups": "Keyboard&Mouse;Gamepad;Touch;Joystick;XR", "action": "Submit", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "79adf138-d219-4380-bf73-af17e8c68d97", "path": "<Gamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "", "action": "Submit", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "1ca32bc6-0806-4445-ae58-c8a578f5e86f", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "Keyboard&Mouse;Gamepad;Touch;Joystick;XR", "action": "Cancel", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "3597d21a-a56d-4fd2-b614-baab33c9b9a0", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "Cancel", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "6c209a3d-8d85-4e61-ab30-83c5e68a04b8", "path": "<Mouse>/position", "interactions": "", "processors": "", "groups": "", "action": "Point", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "7de797fd-e03e-4e5f-9c87-28fd91ca1804", "path": "<Pen>/position", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Point", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "b1480345-4f73-4b8c-87a6-a4798eba99ed", "path": "<Touchscreen>/touch*/position", "interactions": "", "processors": "", "groups": "Touch", "action": "Point", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "06d81f0b-8a99-4f0c-9534-aefe55c50285", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "58513262-57bd-4397-b32c-c16fb28bbbff", "path": "<Pen>/tip", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "Click", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "75e0bb0e-3492-42ba-a29e-b0b779114f02", "path": "<Touchscreen>/touch*/press", "interactions": "", "processors": "", "groups": "Touch", "action": "Click", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "66fc6656-687d-4609-9ac1-562c44fb5bcb", "path": "<XRController>/trigger", "interactions": "", "processors": "", "groups": "XR", "action": "Click", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "b862478e-7555-47b6-a7ce-b0d0ce95075f", "path": "<Gamepad>/rightStick", "interactions": "", "processors": "", "groups": "", "action": "ScrollWheel", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "f95b3a0a-59d2-494a-80db-bfa4ba0cdefe", "path": "<Mouse>/middleButton", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "MiddleClick", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "87a77d84-fd75-44f9-a1c4-1f47d92414e2", "path": "<Mouse>/rightButton", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "RightClick", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "544f7c21-2ce5-4a69-8050-78ab9e167764", "path": "<XRController>/devicePosition", "interactions": "", "processors": "", "groups": "XR", "action": "TrackedDevicePosition", "isComposite": false, "isPartOfComposite": false},
                        {"name": "", "id": "4f7a1584-3483-4de8-b825-1fa064561bb5", "path": "<XRController>/deviceRotation", "interactions": "", "processors": "", "groups": "XR", "action": "TrackedDeviceOrientation", "isComposite": false, "isPartOfComposite": false},
                        {"name": "Keyboard", "id": "40373ee3-e6d7-4317-9ef3-f64256f1a2ca", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "e025e7f3-8049-4d41-87c5-c6d78faf7b95", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "up", "id": "477448b9-5fcb-48e0-80e5-e292756393c5", "path": "<Keyboard>/upArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "f96e7304-f31c-4421-b2b9-9b65e09333da", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "99e3c607-ae47-4a21-bf2c-5067e0f4953f", "path": "<Keyboard>/downArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "d95a2588-3d38-4a12-b6c7-ee39dae33c9e", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "057fb297-cba7-4697-8ff1-86ea185c6803", "path": "<Keyboard>/leftArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "46a165e7-f92d-40b7-801f-2b87341e71e3", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "a14b5e5c-49ed-46a2-8b2a-b8fc4ad50183", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "", "id": "b13625c8-0e70-4d78-b836-4c150ef85834", "path": "<Gamepad>/dpad", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": false},
                        {"name": "Gamepad", "id": "d94fad9d-2d4e-4c80-87ac-81a6fea96615", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "6f8e722d-f3f6-4095-891b-72bcaed3f747", "path": "<Gamepad>/leftStick/up", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "up", "id": "deab9d14-548a-41c8-abee-447fd8fe5165", "path": "<Gamepad>/rightStick/up", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "d7f820e7-7e2a-4fd9-8b0c-adc7e3d439b8", "path": "<Gamepad>/leftStick/down", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "a198bc86-d0d1-4998-a369-e22c983ced18", "path": "<Gamepad>/rightStick/down", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "b6990794-5239-42d9-bf04-9af9f84beec5", "path": "<Gamepad>/leftStick/left", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "75447f53-11ef-4119-bb76-30a84db343ac", "path": "<Gamepad>/rightStick/left", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "31cf989e-05c4-438c-a6b8-247a2b82b28c", "path": "<Gamepad>/leftStick/right", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "9db57dd0-8436-4057-ade6-c794d37a7075", "path": "<Gamepad>/rightStick/right", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "Joystick", "id": "bdc9143d-9bfd-4c26-8d79-ed7da3953b8f", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "18913a8e-23d0-4499-8b1d-06aa65f22158", "path": "<Joystick>/stick/up", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "8b14cb74-d97e-4e00-b111-d16bd303e9e3", "path": "<Joystick>/stick/down", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "9c1be058-8377-437c-a19a-496f0340f7ba", "path": "<Joystick>/stick/left", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "789f375c-d225-4795-b1ba-3e1524b551e7", "path": "<Joystick>/stick/right", "interactions": "", "processors": "", "groups": "", "action": "NavigateHold", "isComposite": false, "isPartOfComposite": true},
                        {"name": "Keyboard", "id": "3a2f93dd-75c0-45c8-809d-afad0b2ef427", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "ef21906b-833a-4679-b3fe-7674e98fe486", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "up", "id": "a48d6335-e3c4-459a-9a9f-8734c3f6d89d", "path": "<Keyboard>/upArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "8245b9ac-2d15-4e47-b042-e997aed98366", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "83044912-07d0-4aef-8b6f-c265ad0fcf8f", "path": "<Keyboard>/downArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "382664e6-8e59-4cda-89f6-444ef80119ff", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "84de6554-e03e-4614-b672-7fcff8b69538", "path": "<Keyboard>/leftArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "1ebd650c-5db4-4743-9ffa-9e32ba949a7c", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "93af86ba-2781-4188-aa0d-6b217f39c2c4", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "", "id": "0c62a74f-059c-4483-8273-bab4ae51b2f6", "path": "<Gamepad>/dpad", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": false},
                        {"name": "Gamepad", "id": "e29aaca4-fdc9-4c86-80cf-5492020ed1c4", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "fbd55573-c4ea-482f-9739-15b5122eba8b", "path": "<Gamepad>/leftStick/up", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "up", "id": "ed3b0747-3ec4-4799-b026-b903fe69ef3b", "path": "<Gamepad>/rightStick/up", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "605c0b7c-e34f-4fe2-91b4-3fe00e3a4658", "path": "<Gamepad>/leftStick/down", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "c38c06f8-9fc8-43e2-8bba-d3e23d028ba1", "path": "<Gamepad>/rightStick/down", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "23de47c9-135b-4bb8-b405-d939890e1175", "path": "<Gamepad>/leftStick/left", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "0572b90c-f3e1-43d4-82bd-7c26c03aa371", "path": "<Gamepad>/rightStick/left", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "ffbb0e66-2ce8-4527-97da-678c39e48bd2", "path": "<Gamepad>/leftStick/right", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "1f44028a-d2bf-4a06-8e37-f930e54fa0d6", "path": "<Gamepad>/rightStick/right", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "Joystick", "id": "df4b9cf9-b035-4d9b-b8b2-59fc9e6fc6ad", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": true, "isPartOfComposite": false},
                        {"name": "up", "id": "20fcfac7-9613-4481-9b11-1de82a180cb7", "path": "<Joystick>/stick/up", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "down", "id": "819f45cb-4f6e-425a-9351-9019bd8d9051", "path": "<Joystick>/stick/down", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "left", "id": "f2b95439-18b4-4fea-8bff-d2b227cbcb27", "path": "<Joystick>/stick/left", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true},
                        {"name": "right", "id": "4b4c79bb-4ee3-4e05-8d68-d00ed2906856", "path": "<Joystick>/stick/right", "interactions": "", "processors": "", "groups": "", "action": "NavigateRelease", "isComposite": false, "isPartOfComposite": true}
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}
