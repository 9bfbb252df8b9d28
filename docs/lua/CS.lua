---@meta
-- What a downloaded script reaches under CS, for lua-language-server. Generated from the bindings with
-- docs/script-api.md; do not edit: run dotnet run --project tools/Publish -- script-api docs/script-api.md

---A UI button.
---@class CS.Button : CS.Component
---@field Interactable boolean Whether the button takes clicks.
---@field Label CS.Text? The button's label (the first text under it), or nil when it has none. (read only)
local CS_Button = {}

---Calls the function on every click; at most 16 per object, all run on one budget per event.
---@param listener fun()
function CS_Button:AddListener(listener) end

---Forgets every click listener.
function CS_Button:RemoveAllListeners() end

---Colours the button's face (its lip and gloss follow in darker and lighter tones).
---@param r integer 0-255
---@param g integer 0-255
---@param b integer 0-255
---@param a? integer 0-255 (default 255)
function CS_Button:SetColor(r, g, b, a) end

---The button component of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.Button?
function CS_Button.Of(object) end

---The two downloaded documents: advert units and tuning.
---@class CS.COSDataManager : CS.Component
---@field GameType string The tuning document's name. (read only)
---@field wxid string The game identifier (the advert document's name). (read only)
---@field Instance CS.COSDataManager The document store on "COSDataManager". (read only)
local CS_COSDataManager = {}

---The advert document's value of the key as text, or nil.
---@param key string
---@return string?
function CS_COSDataManager:GetADIDData(key) end

---The advert document's value of the key in the section as text, or nil.
---@param section string
---@param key string
---@return string?
function CS_COSDataManager:GetADIDDataSe(section, key) end

---The tuning document's value of the key as text, or nil.
---@param key string
---@return string?
function CS_COSDataManager:GetTrapData(key) end

---The tuning document's value of the key in the section as text, or nil.
---@param section string
---@param key string
---@return string?
function CS_COSDataManager:GetTrapDataSe(section, key) end

---The start screen's plane display.
---@class CS.ChooseRoleShow : CS.Component
local CS_ChooseRoleShow = {}

---Number of planes to choose from.
---@return integer
function CS_ChooseRoleShow:GetRoleCount() end

---Shows the plane at the index (from 0).
---@param index integer
function CS_ChooseRoleShow:ShowRole(index) end

---The plane display of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.ChooseRoleShow?
function CS_ChooseRoleShow.Of(object) end

---A component of a scene object.
---@class CS.Component
---@field Enabled boolean Whether the component runs.
---@field GameObject CS.GameObject The object the component is on. (read only)
---@field IsAlive boolean False once the component or its object has been destroyed. (read only)
---@field Name string The name of that object. (read only)
---@field Transform CS.Transform The transform of that object. (read only)
local CS_Component = {}

---The game's log.
---@class CS.Debug
local CS_Debug = {}

---Writes an information line to the game's log.
---@param message any (turned into text)
function CS_Debug.Log(message) end

---Writes an error line to the game's log.
---@param message any (turned into text)
function CS_Debug.LogError(message) end

---Writes a warning line to the game's log.
---@param message any (turned into text)
function CS_Debug.LogWarning(message) end

---The start-up behaviour on "Main".
---@class CS.FrameInit : CS.Component
---@field PlatformType string Platform kind of the build: "Wechat", "OPPO", "VIVO", "QQ" or "233". (read only)
---@field Instance CS.FrameInit The start-up behaviour. (read only)
local CS_FrameInit = {}

---The game's clock, in scaled game seconds.
---@class CS.GameClock
---@field DeltaTime number Length of this frame, in seconds. (read only)
---@field FrameCount integer Frames since the start. (read only)
---@field Time number Game time since the start, in seconds. (read only)
---@field TimeScale number How fast game time runs (1 is normal). (read only)
local CS_GameClock = {}

---A scene object: name, tag, active switch and transform.
---@class CS.GameObject
---@field ActiveSelf boolean Whether the object itself is switched on. (read only)
---@field IsAlive boolean False once the object has been destroyed. (read only)
---@field Name string The object's name. (read only)
---@field Tag string The object's tag. (read only)
---@field Transform CS.Transform The object's transform (parent, children). (read only)
local CS_GameObject = {}

---Switches the object on or off.
---@param active boolean
function CS_GameObject:SetActive(active) end

---The live object of that name, or nil.
---@param name string
---@return CS.GameObject?
function CS_GameObject.Find(name) end

---The scene switcher.
---@class CS.GameSceneManager : CS.Component
---@field Instance CS.GameSceneManager The scene switcher on "Main". (read only)
local CS_GameSceneManager = {}

---Loads a scene by key: "Start", "Match", "Game" or "End"; one load may be pending at a time.
---@param key string
function CS_GameSceneManager:LoadScene(key) end

---The shared pictures on "Main".
---@class CS.GlobalResManager : CS.Component
---@field HeadColorSprites CS.SpriteList A second list of head pictures (a SpriteList). (read only)
---@field RoleHeadSprites CS.SpriteList One head picture per role, by role number (a SpriteList). (read only)
---@field Instance CS.GlobalResManager The shared pictures. (read only)
local CS_GlobalResManager = {}

---A UI image.
---@class CS.Image : CS.Component
---@field Sprite CS.Sprite? The picture the image shows, or nil for none.
---@field TakesPresses boolean Whether the image catches presses (for the button it is part of, or to keep them from what is under it).
local CS_Image = {}

---Tints the image.
---@param r integer 0-255
---@param g integer 0-255
---@param b integer 0-255
---@param a? integer 0-255 (default 255)
function CS_Image:SetColor(r, g, b, a) end

---The image component of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.Image?
function CS_Image.Of(object) end

---A behaviour that runs a downloaded script; every script's `self` is one.
---@class CS.LuaBehaviourHttp : CS.Component
---@field EnvName string Name of the environment the script runs in (empty: the script's name). (read only)
---@field LuaName string Name of the script the behaviour runs. (read only)
local CS_LuaBehaviourHttp = {}

---The timer service: callbacks after a delay or at an interval, in game seconds.
---@class CS.LuaTimerTicker : CS.LuaBehaviourHttp
---@field isOpen boolean Whether timers run; false pauses them all.
---@field Instance CS.LuaTimerTicker The timer service on "LuaTimerTicker". (read only)
local CS_LuaTimerTicker = {}

---Calls the function every interval until removed (0 or more); a failing callback is removed.
---@param interval number (seconds)
---@param callback fun()
function CS_LuaTimerTicker:loop(interval, callback) end

---Calls the function once after the delay (0 or more; at most 256 timers); a failing callback is removed.
---@param delay number (seconds)
---@param callback fun()
function CS_LuaTimerTicker:onece(delay, callback) end

---Cancels the timer made with this same function.
---@param callback fun()
function CS_LuaTimerTicker:remove(callback) end

---The 233 platform's adverts. On other kinds the SDK is not initialised and every show fails with a short notice.
---@class CS.MetaManager
---@field ScreenADTimer number Scaled game seconds since the manager was made; it never resets, so keep the value at a showing and compare. (read only)
local CS_MetaManager = {}

---Shows the interstitial advert.
function CS_MetaManager.ShowInsVideo() end

---Shows the rewarded video. The function is called once, on the main thread, as the video starts, so closing it early still pays; a video that fails to show pays nothing, and a later call replaces the waiting function.
---@param onReward fun()
function CS_MetaManager.ShowReward(onReward) end

---Shows a full-screen video advert.
function CS_MetaManager.ShowScreenVideo() end

---The OPPO and VIVO adverts, the home-screen shortcut and the privacy and vibration screens (each feature only from its minimum host version).
---@class CS.OVManager
local CS_OVManager = {}

---Makes the banner afresh and shows it along the bottom edge.
function CS_OVManager.CreateBannerAD() end

---Puts a privacy button on the scene's "Canvas" (top left); each press opens the privacy panel.
function CS_OVManager.CreateBtnPrivate() end

---Puts the vibration switch on the scene's "Canvas" (top left, below the privacy button); white while on, grey while off.
function CS_OVManager.CreateBtnVib() end

---Opens the privacy consent panel over the scene's "Canvas"; agreeing stores "isNoMorePrivateQue", disagreeing closes the game.
function CS_OVManager.CreatePirvatePanel() end

---Takes the banner away (it is destroyed; CreateBannerAD brings a new one).
function CS_OVManager.HideBanner() end

---Offers to add the game to the home screen, unless it is there already.
function CS_OVManager.InstallShortCut() end

---Shows the host's box portal of more games.
function CS_OVManager.ShowBoxPortal() end

---Shows the custom advert.
function CS_OVManager.ShowCustom() end

---Shows the rewarded video; the function is called only when the video is watched to its end. A newer call replaces a reward still waiting.
---@param onReward fun()
function CS_OVManager.ShowReward(onReward) end

---Shows the host's notice that its version does not give the service (for a press on a greyed button).
---@param service string
function CS_OVManager.ShowUnsupported(service) end

---Whether this host's version gives a service (Reward, BoxPortal, Custom, Banner, Shortcut, Vibration); a screen greys or hides the button of one it does not.
---@param service string
function CS_OVManager.Supports(service) end

---The stored settings of the platform (integers by key; -99 when never stored).
---@class CS.PlayerPrefsManager : CS.Component
---@field Instance CS.PlayerPrefsManager The stored-settings manager on "Main". (read only)
local CS_PlayerPrefsManager = {}

---The stored value of the key, or -99.
---@param key string
---@return integer
function CS_PlayerPrefsManager:GetData(key) end

---Stores the value under the key (at most 64 bytes); beyond the game's own keys, scripts may keep 8 of their own.
---@param key string
---@param value integer
function CS_PlayerPrefsManager:SetData(key, value) end

---Where a UI object sits in its parent: anchors and pivot as fractions of the parent (0 to 1, from the bottom left), position and size in canvas units (y up).
---@class CS.RectTransform : CS.Component
---@field Height number The size's height (see SetSize). (read only)
---@field Width number The size's width (see SetSize). (read only)
---@field X number The position's x (see SetPosition). (read only)
---@field Y number The position's y (see SetPosition). (read only)
local CS_RectTransform = {}

---Pins the object's centre to a point of the parent, with an offset and a size.
---@param anchorX number 0-1
---@param anchorY number 0-1
---@param x number (-10000 to 10000)
---@param y number (-10000 to 10000)
---@param width number (-10000 to 10000)
---@param height number (-10000 to 10000)
function CS_RectTransform:Place(anchorX, anchorY, x, y, width, height) end

---Sets the lower-left and upper-right anchors; equal anchors pin the object to one point of the parent, apart ones stretch it.
---@param minX number 0-1
---@param minY number 0-1
---@param maxX number 0-1
---@param maxY number 0-1
function CS_RectTransform:SetAnchors(minX, minY, maxX, maxY) end

---Sets the point of the object that its position places (0.5, 0.5 is its centre).
---@param x number 0-1
---@param y number 0-1
function CS_RectTransform:SetPivot(x, y) end

---Sets the pivot's offset from the anchors, in canvas units (y up).
---@param x number (-10000 to 10000)
---@param y number (-10000 to 10000)
function CS_RectTransform:SetPosition(x, y) end

---Sets the size beyond the distance between the anchors (with equal anchors: the size itself).
---@param width number (-10000 to 10000)
---@param height number (-10000 to 10000)
function CS_RectTransform:SetSize(width, height) end

---Stretches the object over its parent, less the margins.
---@param left? number (default 0)
---@param bottom? number (default 0)
---@param right? number (default 0)
---@param top? number (default 0)
function CS_RectTransform:Stretch(left, bottom, right, top) end

---The rectangle of the object, or nil when it is not a UI object.
---@param object CS.GameObject|nil
---@return CS.RectTransform?
function CS_RectTransform.Of(object) end

---The round's roster of ten: names, kills, sides and planes, by roster index 0 to 9 (0 is the player).
---@class CS.RoundManager : CS.Component
---@field RoundCount integer Rounds played in this run. (read only)
---@field Instance CS.RoundManager The roster on "Main". (read only)
local CS_RoundManager = {}

---Whether the participant at the index flies for the blue side (the player's).
---@param index integer
---@return boolean
function CS_RoundManager:GetColor(index) end

---Whether the participant at the index is the player.
---@param index integer
---@return boolean
function CS_RoundManager:GetIsPlayer(index) end

---Name of the participant at the index.
---@param index integer
---@return string
function CS_RoundManager:GetName(index) end

---Number of participants.
---@return integer
function CS_RoundManager:GetPlayerCount() end

---Plane index of the participant at the index (-1 outside the roster).
---@param index integer
---@return integer
function CS_RoundManager:GetRole(index) end

---Kills of the participant at the index.
---@param index integer
---@return integer
function CS_RoundManager:GetScore(index) end

---Orders the roster by kills, most first; the getters then read ranks.
function CS_RoundManager:SortRank() end

---A horizontal slider from 0 to 1.
---@class CS.Slider : CS.Component
---@field Interactable boolean Whether presses and drags move it.
---@field Value number The value, 0 to 1; setting a new value calls the listeners.
local CS_Slider = {}

---Calls the function with the new value whenever it changes; at most 16 per object, all run on one budget per change.
---@param listener fun(value: number)
function CS_Slider:AddListener(listener) end

---Forgets every listener a script added (the game's own stay).
function CS_Slider:RemoveAllListeners() end

---The slider component of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.Slider?
function CS_Slider.Of(object) end

---The sound manager on "Sound": background music and throttled effects.
---@class CS.Sound : CS.Component
---@field Instance CS.Sound? The sound manager. (read only)
local CS_Sound = {}

---Pauses the music; returns whether any was playing.
---@return boolean
function CS_Sound:PauseBg() end

---Plays the music clip "Sound/NAME" in a loop.
---@param name string
function CS_Sound:PlayBg(name) end

---Plays the effect clip "Sound/NAME" (repeats within the throttle time are dropped).
---@param name string
function CS_Sound:PlayEffect(name) end

---Resumes the music.
function CS_Sound:ResumeBg() end

---A picture; scripts hand it on to an image.
---@class CS.Sprite
---@field Height integer Height in pixels. (read only)
---@field Name string The picture's name. (read only)
---@field Width integer Width in pixels. (read only)
local CS_Sprite = {}

---A read-only list of pictures.
---@class CS.SpriteList
---@field Count integer Number of pictures. (read only)
local CS_SpriteList = {}

---The picture at the index, counted from 0; nil outside the list.
---@param index integer
---@return CS.Sprite?
function CS_SpriteList:Get(index) end

---A UI text.
---@class CS.Text : CS.Component
---@field Alignment string Where the text sits in its rectangle: "UpperLeft", "UpperCenter", "UpperRight", "MiddleLeft", "MiddleCenter", "MiddleRight", "LowerLeft", "LowerCenter" or "LowerRight".
---@field Content string The text shown; at most 2 048 bytes from a script.
---@field FontSize number Height of a line in canvas units, 8 to 200.
local CS_Text = {}

---Colours the text.
---@param r integer 0-255
---@param g integer 0-255
---@param b integer 0-255
---@param a? integer 0-255 (default 255)
function CS_Text:SetColor(r, g, b, a) end

---The text component of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.Text?
function CS_Text.Of(object) end

---An on/off switch.
---@class CS.Toggle : CS.Component
---@field Interactable boolean Whether presses switch it.
---@field IsOn boolean Whether it is on; setting it to a new value calls the listeners.
local CS_Toggle = {}

---Calls the function with the new value whenever it changes; at most 16 per object, all run on one budget per change.
---@param listener fun(isOn: boolean)
function CS_Toggle:AddListener(listener) end

---Forgets every listener a script added (the game's own stay).
function CS_Toggle:RemoveAllListeners() end

---The toggle component of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.Toggle?
function CS_Toggle.Of(object) end

---The region check on "Main".
---@class CS.ToolDataManager : CS.Component
---@field Instance CS.ToolDataManager The region check. (read only)
local CS_ToolDataManager = {}

---The region lookup's whole answer; empty until it has arrived, and after a failed check.
---@return string
function CS_ToolDataManager:GetCity() end

---A scene object's place in the hierarchy, to reach a panel's children.
---@class CS.Transform
---@field ChildCount integer Number of children. (read only)
---@field GameObject CS.GameObject The object of this transform. (read only)
---@field Parent CS.Transform? The parent transform, or nil at the top. (read only)
local CS_Transform = {}

---The direct child of that name, or the descendant at an "a/b" path; nil when there is none.
---@param name string
---@return CS.Transform?
function CS_Transform:Find(name) end

---The child at the index (from 0); an error outside 0 to ChildCount - 1.
---@param index integer
---@return CS.Transform
function CS_Transform:GetChild(index) end

---Makes UI objects under a UI object (a transform, object or component with a rectangle); they go with the screen they were made on, at most 256 alive per script machine, at most 24 levels deep.
---@class CS.UI
---@field Count integer UI objects this script machine has alive on this screen. (read only)
---@field Limit integer The most UI objects a script machine may have alive on a screen (256). (read only)
local CS_UI = {}

---A button in the screens' look, 260 × 96, its label at font size 40; returns the button (its label: `button.Label`).
---@param parent CS.Transform|CS.GameObject|CS.Component
---@param name string (1 to 64 bytes, no '/')
---@param label string (at most 2 048 bytes)
---@return CS.Button
function CS_UI.Button(parent, name, label) end

---Destroys an object a script of this machine made on this screen, with its children; any other object is an error.
---@param object CS.GameObject|CS.Transform|CS.Component
function CS_UI.Destroy(object) end

---A picture at its own size (100 × 100 without one) that lets presses through; returns its image.
---@param parent CS.Transform|CS.GameObject|CS.Component
---@param name string (1 to 64 bytes, no '/')
---@param sprite? CS.Sprite|nil
---@return CS.Image
function CS_UI.Image(parent, name, sprite) end

---A plain dark-blue rounded panel, 400 × 300, that takes presses (so nothing under it does); returns its image.
---@param parent CS.Transform|CS.GameObject|CS.Component
---@param name string (1 to 64 bytes, no '/')
---@return CS.Image
function CS_UI.Panel(parent, name) end

---A horizontal slider from 0 to 1, 400 × 34, set by pressing or dragging along it; returns the slider.
---@param parent CS.Transform|CS.GameObject|CS.Component
---@param name string (1 to 64 bytes, no '/')
---@param value number 0-1
---@return CS.Slider
function CS_UI.Slider(parent, name, value) end

---A white outlined label, 400 × 60, font size 32, centred; returns its text.
---@param parent CS.Transform|CS.GameObject|CS.Component
---@param name string (1 to 64 bytes, no '/')
---@param text string (at most 2 048 bytes)
---@return CS.Text
function CS_UI.Text(parent, name, text) end

---A check box with its label, 260 × 50; a press anywhere on it switches it; returns the toggle.
---@param parent CS.Transform|CS.GameObject|CS.Component
---@param name string (1 to 64 bytes, no '/')
---@param label string (at most 2 048 bytes)
---@param isOn boolean
---@return CS.Toggle
function CS_UI.Toggle(parent, name, label, isOn) end

---The end screen's behaviour; its script drives the screen.
---@class CS.UIEndPanel : CS.LuaBehaviourHttp
local CS_UIEndPanel = {}

---The panel switch kept for scripts that name panels; every screen shows its own panel.
---@class CS.UIManager : CS.Component
---@field Instance CS.UIManager The manager on "Main". (read only)
local CS_UIManager = {}

---Asks for a panel by its scene name: a known one changes nothing, an unknown one is logged.
---@param scenename string
function CS_UIManager:ShowPanel(scenename) end

---The start screen's behaviour; its script drives the screen.
---@class CS.UIStartPanel : CS.LuaBehaviourHttp
local CS_UIStartPanel = {}

---A trap panel: a panel a script opens over a screen.
---@class CS.UITrapPanel : CS.LuaBehaviourHttp
---@field IsBound boolean Whether the panel's script is bound (and Open works). (read only)
local CS_UITrapPanel = {}

---Binds the panel's script if it is not bound yet.
function CS_UITrapPanel:Init() end

---Opens the panel; the function is called when it closes.
---@param onClose fun()
function CS_UITrapPanel:Open(onClose) end

---The trap panel behaviour of the object, or nil.
---@param object CS.GameObject|nil
---@return CS.UITrapPanel?
function CS_UITrapPanel.Of(object) end

---The WeChat banner advert behaviour (its script: WXADBanner).
---@class CS.WXADBanner : CS.LuaBehaviourHttp
local CS_WXADBanner = {}

---Runs the script's "clearShowHideBanner".
function CS_WXADBanner:clearShowHide() end

---Runs the script's "hideBanner".
function CS_WXADBanner:hideBanner() end

---Runs the script's "initAd".
function CS_WXADBanner:initAD() end

---Runs the script's "showBanner".
function CS_WXADBanner:showBanner() end

---Runs the script's "showHideBanner".
function CS_WXADBanner:showHide() end

---Runs the script's "showHideBannerHide".
function CS_WXADBanner:showHideHide() end

---Runs the script's "showHideBannerShow".
function CS_WXADBanner:showHideShow() end

---A WeChat grid advert behaviour (its script: one of the WXCus scripts).
---@class CS.WXADCus : CS.LuaBehaviourHttp
---@field adtype string Which grid this is, as handed to the script's "initCustomAd". (read only)
local CS_WXADCus = {}

---Runs the script's "clearShowHideGrid".
function CS_WXADCus:clearShowHide() end

---Runs the script's "hideGrid".
function CS_WXADCus:hideGrid() end

---Runs the script's "initCustomAd" with the grid's type.
function CS_WXADCus:initCustomAd() end

---Runs the script's "showGrid".
---@param ifloadshow boolean
---@param ifshowgoName string
function CS_WXADCus:showGrid(ifloadshow, ifshowgoName) end

---Runs the script's "showHideGrid".
function CS_WXADCus:showHide() end

---Runs the script's "showHideGridHide".
function CS_WXADCus:showHideHide() end

---Runs the script's "showHideGridShow".
function CS_WXADCus:showHideShow() end

---The WeChat interstitial advert behaviour (its script: WXADIns).
---@class CS.WXADIns : CS.LuaBehaviourHttp
local CS_WXADIns = {}

---Runs the script's "initAd".
function CS_WXADIns:initAD() end

---Runs the script's "showInterAd".
function CS_WXADIns:showInterAd() end

---The WeChat rewarded video behaviour (its script: WXADRewar).
---@class CS.WXADRewar : CS.LuaBehaviourHttp
local CS_WXADRewar = {}

---Reports the video closed early to the WeChat bridge.
function CS_WXADRewar:OnCloseVideo() end

---Reports the video watched to the end to the WeChat bridge.
function CS_WXADRewar:OnRewardFinished() end

---Runs the script's "initAd".
function CS_WXADRewar:initAD() end

---Runs the script's "showVideoAd".
function CS_WXADRewar:showvidesAd() end

---The WeChat host's advert service: makes advert objects by unit identifier.
---@class CS.WXAdverts
---@field FullScreenShown boolean Whether a full-screen advert is on screen now. (read only)
local CS_WXAdverts = {}

---A new banner advert; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.
---@param unitId string
---@return CS.WeChatBannerAd
function CS_WXAdverts.CreateBanner(unitId) end

---A new grid advert of columns × rows tiles, its top left corner at (left, top) canvas units from the screen's top left; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.
---@param unitId string
---@param left number
---@param top number
---@param columns integer
---@param rows integer
---@return CS.WeChatCustomAd
function CS_WXAdverts.CreateCustom(unitId, left, top, columns, rows) end

---A new interstitial advert; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.
---@param unitId string
---@return CS.WeChatInterstitialAd
function CS_WXAdverts.CreateInterstitial(unitId) end

---A new rewarded video advert; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.
---@param unitId string
---@return CS.WeChatRewardedVideoAd
function CS_WXAdverts.CreateRewardedVideo(unitId) end

---The WeChat bridge on "WXManager": the advert behaviours, vibration and the rewarded video.
---@class CS.WXManager : CS.LuaBehaviourHttp
---@field ShowDEBUG boolean Whether the host's performance overlay is open. (read only)
---@field WXADBanner CS.WXADBanner? The banner advert behaviour. (read only)
---@field WXADIns CS.WXADIns? The interstitial advert behaviour. (read only)
---@field WXADReward CS.WXADRewar? The rewarded video advert behaviour. (read only)
---@field WXCusAll CS.WXADCus? The grid advert behaviour "WXCusAll". (read only)
---@field WXCusDuiLian CS.WXADCus? The grid advert behaviour "WXCusDuiLian". (read only)
---@field WXCusGame CS.WXADCus? The grid advert behaviour "WXCusGame". (read only)
---@field WXCusSingle CS.WXADCus? The grid advert behaviour "WXCusSingle". (read only)
---@field isOnHideShow boolean True once a shown event has reached the script and no hidden event has followed. (read only)
---@field Instance CS.WXManager? The WeChat bridge, or nil outside WeChat builds. (read only)
local CS_WXManager = {}

---Whether the player may touch the screen now, as the bridge's script answers (its "CanTouch").
---@return boolean
function CS_WXManager:CanTouch() end

---Reports a rewarded video closed early: the waiting reward is dropped.
function CS_WXManager:OnCloseVideo() end

---Reports a rewarded video watched to the end: the waiting reward is given.
function CS_WXManager:OnRewardFinished() end

---Shows the rewarded video; the function is called when the reward is earned.
---@param onReward fun()
function CS_WXManager.ShowReward(onReward) end

---A long vibration (when the player allows vibration).
function CS_WXManager.VirbLong() end

---A short vibration (when the player allows vibration).
function CS_WXManager.VirbShort() end

---A WeChat advert made by CS.WXAdverts.
---@class CS.WeChatAd
---@field IsDestroyed boolean Whether the advert has been destroyed (it cannot be used again). (read only)
---@field IsLoaded boolean Whether the advert has loaded. (read only)
---@field IsShown boolean Whether the advert is on screen. (read only)
---@field UnitId string The advert unit's identifier. (read only)
local CS_WeChatAd = {}

---Destroys the advert.
function CS_WeChatAd:Destroy() end

---Takes the advert off the screen.
function CS_WeChatAd:Hide() end

---Asks the host to load the advert.
function CS_WeChatAd:Load() end

---Calls the function with "CODE message" each time the advert fails; at most 16 per object, all run on one budget per event.
---@param listener fun(error: string)
function CS_WeChatAd:OnError(listener) end

---Calls the function each time the advert has loaded; at most 16 per object, all run on one budget per event.
---@param listener fun()
function CS_WeChatAd:OnLoad(listener) end

---Shows the advert (loading it first if needed).
function CS_WeChatAd:Show() end

---A WeChat banner advert.
---@class CS.WeChatBannerAd : CS.WeChatAd
local CS_WeChatBannerAd = {}

---Calls the function when the player closes the banner; at most 16 per object, all run on one budget per event.
---@param listener fun()
function CS_WeChatBannerAd:OnClose(listener) end

---A WeChat custom (grid) advert.
---@class CS.WeChatCustomAd : CS.WeChatAd
local CS_WeChatCustomAd = {}

---Calls the function when the player closes the grid; at most 16 per object, all run on one budget per event.
---@param listener fun()
function CS_WeChatCustomAd:OnClose(listener) end

---A WeChat interstitial advert.
---@class CS.WeChatInterstitialAd : CS.WeChatAd
local CS_WeChatInterstitialAd = {}

---Calls the function when the player closes the advert; at most 16 per object, all run on one budget per event.
---@param listener fun()
function CS_WeChatInterstitialAd:OnClose(listener) end

---A WeChat rewarded video advert.
---@class CS.WeChatRewardedVideoAd : CS.WeChatAd
local CS_WeChatRewardedVideoAd = {}

---On each close calls the first function when the video was watched to the end, else the second; at most 16 pairs per advert, all run on one budget per close.
---@param ended fun()
---@param cancelled fun()
function CS_WeChatRewardedVideoAd:OnClose(ended, cancelled) end

---Every type a script reaches: `CS.GameObject.Find("Main")`, `CS.UI.Button(parent, name, label)`.
---@class CS
---@field Button CS.Button
---@field COSDataManager CS.COSDataManager
---@field ChooseRoleShow CS.ChooseRoleShow
---@field Component CS.Component
---@field Debug CS.Debug
---@field FrameInit CS.FrameInit
---@field GameClock CS.GameClock
---@field GameObject CS.GameObject
---@field GameSceneManager CS.GameSceneManager
---@field GlobalResManager CS.GlobalResManager
---@field Image CS.Image
---@field LuaBehaviourHttp CS.LuaBehaviourHttp
---@field LuaTimerTicker CS.LuaTimerTicker
---@field MetaManager CS.MetaManager
---@field OVManager CS.OVManager
---@field PlayerPrefsManager CS.PlayerPrefsManager
---@field RectTransform CS.RectTransform
---@field RoundManager CS.RoundManager
---@field Slider CS.Slider
---@field Sound CS.Sound
---@field Sprite CS.Sprite
---@field SpriteList CS.SpriteList
---@field Text CS.Text
---@field Toggle CS.Toggle
---@field ToolDataManager CS.ToolDataManager
---@field Transform CS.Transform
---@field UI CS.UI
---@field UIEndPanel CS.UIEndPanel
---@field UIManager CS.UIManager
---@field UIStartPanel CS.UIStartPanel
---@field UITrapPanel CS.UITrapPanel
---@field WXADBanner CS.WXADBanner
---@field WXADCus CS.WXADCus
---@field WXADIns CS.WXADIns
---@field WXADRewar CS.WXADRewar
---@field WXAdverts CS.WXAdverts
---@field WXManager CS.WXManager
---@field WeChatAd CS.WeChatAd
---@field WeChatBannerAd CS.WeChatBannerAd
---@field WeChatCustomAd CS.WeChatCustomAd
---@field WeChatInterstitialAd CS.WeChatInterstitialAd
---@field WeChatRewardedVideoAd CS.WeChatRewardedVideoAd
CS = {}

---The behaviour the script is bound to (see "How a script lives" in docs/script-api.md).
---@type CS.LuaBehaviourHttp
self = nil
