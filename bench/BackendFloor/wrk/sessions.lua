-- Every request an updateSessionData of one new keyed record with one interstitial, from the player given.
local threads = 0

function setup(thread)
    threads = threads + 1
    thread:set("thread_id", threads)
end

local function encode(text)
    return (text:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

function init(args)
    prefix = args[1] or "wrk"
    player = args[2] or "1"
    counter = 0
end

function request()
    counter = counter + 1
    local key = prefix .. "_" .. thread_id .. "_" .. counter
    local data = '{"impressionDataList":[{"k":"' .. key .. '","d":30,"i":"{\\"impressionDataList\\":[{\\"g\\":\\"\\",'
        .. '\\"n\\":\\"NaN\\",\\"f\\":\\"interstitial\\",\\"c\\":1,\\"r\\":0}]}"}]}'
    local body = "clientApiVersion=1.2&secretKey=local-dev-secret&gameId=1&playerId=" .. player
        .. "&sessionData=" .. encode(data) .. "&mediation=2"
    return wrk.format("POST", "/tracker/updateSessionData", { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
end
